using System.Numerics;
using Lanternvale.Engine;

namespace Lanternvale.Game.Combat;

/// <summary>
/// The floating numbers of a runtime, kept for reuse: a number that has risen and faded is switched
/// off and handed out again for the next hit, so a long fight makes no garbage.
/// </summary>
public static class DamageNumbers
{
    sealed class Pool
    {
        public readonly Dictionary<Template, Stack<TextDamage>> Free = new();
    }

    /// <summary>A number from <paramref name="template"/> at <paramref name="at"/>: a switched-off one if there is one.</summary>
    public static SceneObject Take(Runtime runtime, Template template, Vector3 at)
    {
        var pool = runtime.Find<Pool>();
        if (pool == null) runtime.Instances.Set(pool = new Pool());
        if (pool.Free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var number = free.Pop();
                // numbers of an unloaded scene went with it
                if (!number.Exists()) continue;
                number.Transform.Position = at;
                number.Owner.SetActive(true);
                return number.Owner;
            }
        }
        var made = runtime.Instantiate(template, at, Quaternion.Identity);
        var text = made.GetComponent<TextDamage>();
        if (text != null) text.PoolTemplate = template;
        return made;
    }

    internal static void Return(TextDamage number)
    {
        var runtime = number.Runtime;
        var pool = runtime.Find<Pool>();
        if (pool == null || number.PoolTemplate == null)
        {
            number.Destroy(number.Owner);
            return;
        }
        if (!pool.Free.TryGetValue(number.PoolTemplate, out var free)) pool.Free[number.PoolTemplate] = free = new Stack<TextDamage>();
        number.Owner.SetActive(false);
        free.Push(number);
    }
}
