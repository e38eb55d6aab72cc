using System.Numerics;

namespace Lanternvale.Engine;

/// <summary>
/// Objects made from templates and handed back for reuse: one handed back is switched off and
/// given out again for the next call, so what is made and unmade in play (dust, sparks, numbers)
/// makes no garbage. A reused object comes back through its enable hooks, not its creation or
/// start hooks: what a use changes, its components set again in <c>OnEnable</c>.
/// </summary>
public sealed class TemplatePool
{
    readonly Runtime _runtime;
    readonly Dictionary<Template, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);

    internal TemplatePool(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// An object of <paramref name="template"/> at <paramref name="position"/>, in the active scene: one
    /// handed back earlier (switched on again there), else a new one.
    /// </summary>
    public SceneObject Take(Template template, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var obj = free.Pop();
                obj.InPool = false;
                // those of an unloaded scene went with it
                if (obj.IsDestroyed) continue;
                obj.Transform.Position = position;
                obj.SetActive(true);
                return obj;
            }
        }
        var made = _runtime.Instantiate(template, position, Quaternion.Identity);
        made.PooledFrom = template;
        return made;
    }

    /// <summary>True for an object <see cref="Take"/> made, which <see cref="Return"/> keeps.</summary>
    public static bool Made(SceneObject obj) => obj.PooledFrom != null;

    /// <summary>
    /// Hands back an object <see cref="Take"/> made: it is switched off at once and kept for the next
    /// call. False for any other object (destroy that one instead); handing one back twice keeps it once.
    /// </summary>
    public bool Return(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var template = obj.PooledFrom;
        if (template == null || obj.IsDestroyed) return false;
        if (obj.InPool) return true;
        obj.SetActive(false);
        obj.InPool = true;
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<SceneObject>();
        free.Push(obj);
        return true;
    }

    /// <summary>Objects kept for reuse, of every template.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _free.Values) n += stack.Count;
            return n;
        }
    }
}
