using System.Numerics;
using System.Reflection;
using Lanternvale.Engine;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale;

/// <summary>
/// Places templates once in a scratch runtime at start-up, so that what shows only when a template is
/// placed (a clip event no component receives, a frame a sheet lacks) stops the start with a content
/// error instead of a later scene change. Templates that the placed objects hold in their fields (dust
/// puffs, effects) are placed too, once each.
/// </summary>
public static class ContentCheck
{
    const string SceneName = "Content Check";
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Places the templates; safe on any thread, as the scratch runtime is its own.</summary>
    public static void Place(params Template[] templates)
    {
        var owner = Runtime.Current;
        using var log = new Log { WriteToConsole = false };
        var scratch = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log) });
        try
        {
            GameLayers.Apply(scratch);
            scratch.Scenes.Register(SceneName, _ => { });
            scratch.Scenes.LoadNow(SceneName);
            var placed = new HashSet<Template>();
            var queue = new Queue<Template>(templates);
            var found = new List<Component>();
            while (queue.Count > 0)
            {
                var template = queue.Dequeue();
                if (!placed.Add(template)) continue;
                var root = scratch.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                found.Clear();
                Collect(root, found);
                foreach (var component in found)
                    foreach (var field in component.GetType().GetFields(Fields))
                        if (field.FieldType == typeof(Template) && field.GetValue(component) is Template held)
                            queue.Enqueue(held);
            }
        }
        finally
        {
            owner?.MakeCurrent();
        }
    }

    static void Collect(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).Owner, into);
    }
}
