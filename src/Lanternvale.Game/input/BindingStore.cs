using System.Text;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Input;

/// <summary>
/// Keeps the player's rebound controls in the preference store and lays them over the bindings at start.
/// A stored value that cannot be read whole (an unknown action, a path that names no control, a broken
/// entry) is dropped with one warning, and play goes on with the defaults.
/// </summary>
public static class BindingStore
{
    const char EntrySeparator = ';';
    const char FieldSeparator = '|';

    /// <summary>Reads the stored overrides into the overlay; returns whether they were taken.</summary>
    public static bool Load(Runtime runtime)
    {
        string text = runtime.Prefs.GetString(PrefKeys.BindingOverrides, "");
        runtime.Input.Overlay.ClearOverrides();
        if (text.Length == 0) return true;
        using var actions = new PlayerInputController(runtime.Input);
        var read = new List<(string Action, string From, string To)>();
        foreach (var entry in text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(FieldSeparator);
            string? fault = f.Length != 3 ? "an entry is not action|from|to"
                : actions.FindAction(f[0]) is null ? $"there is no action \"{f[0]}\""
                : !BindingOverlay.Reaches(f[1]) ? $"\"{f[1]}\" names no control"
                : !BindingOverlay.Reaches(f[2]) ? $"\"{f[2]}\" names no control"
                : null;
            if (fault != null)
            {
                runtime.Log.Warning($"The stored controls ({PrefKeys.BindingOverrides}) cannot be read: {fault}; the default controls are used.");
                return false;
            }
            read.Add((f[0], f[1], f[2]));
        }
        foreach (var (action, from, to) in read) runtime.Input.Overlay.SetOverride(GamepadDefaults.Set, action, from, to);
        return true;
    }

    /// <summary>Stores the overlay's overrides (none: the key is removed) and writes the store out.</summary>
    public static void Save(Runtime runtime)
    {
        var sb = new StringBuilder();
        foreach (var o in runtime.Input.Overlay.Overrides)
        {
            if (o.Set != GamepadDefaults.Set) continue;
            if (sb.Length > 0) sb.Append(EntrySeparator);
            sb.Append(o.Action).Append(FieldSeparator).Append(o.From).Append(FieldSeparator).Append(o.To);
        }
        if (sb.Length == 0) runtime.Prefs.DeleteKey(PrefKeys.BindingOverrides);
        else runtime.Prefs.SetString(PrefKeys.BindingOverrides, sb.ToString());
        runtime.Prefs.Flush();
    }

    /// <summary>Binds <paramref name="action"/>'s control <paramref name="current"/> to <paramref name="to"/> and stores it.</summary>
    public static void Rebind(Runtime runtime, string action, string current, string to)
    {
        var overlay = runtime.Input.Overlay;
        overlay.SetOverride(GamepadDefaults.Set, action, overlay.OriginalOf(GamepadDefaults.Set, action, current), to);
        Save(runtime);
    }

    /// <summary>Back to the default controls, stored.</summary>
    public static void Reset(Runtime runtime)
    {
        runtime.Input.Overlay.ClearOverrides();
        Save(runtime);
    }
}
