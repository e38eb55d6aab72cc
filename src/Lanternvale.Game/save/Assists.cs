using Lanternvale.Engine;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Game.Save;

/// <summary>
/// The assist and accessibility switches, as the store keeps them: game speed, infinite stamina, no damage
/// taken, forgiving jumps, the interface size, a plate behind world labels and gentle flashes. All off (100 %)
/// until the player turns them on. One per runtime, on its record (<c>Runtime.Find&lt;Assists&gt;()</c>); a scene
/// without one plays with every switch off. Changing one writes the store and puts it in force at once.
/// </summary>
public sealed class Assists
{
    public static readonly int[] Speeds = { 50, 60, 70, 80, 90, 100 };
    public static readonly int[] Sizes = { 100, 125, 150 };
    /// <summary>The plate drawn behind world labels while <see cref="LabelBackdrop"/> is on.</summary>
    public static readonly Color Plate = new(0.05f, 0.03f, 0.1f, 0.72f);

    readonly Runtime _runtime;

    public Assists(Runtime runtime)
    {
        _runtime = runtime;
        var prefs = runtime.Prefs;
        GameSpeed = Pick(prefs, PrefKeys.GameSpeed, Speeds, 100);
        InterfaceSize = Pick(prefs, PrefKeys.InterfaceSize, Sizes, 100);
        InfiniteStamina = prefs.GetInt(PrefKeys.InfiniteStamina) == 1;
        NoDamage = prefs.GetInt(PrefKeys.NoDamage) == 1;
        ForgivingJumps = prefs.GetInt(PrefKeys.ForgivingJumps) == 1;
        LabelBackdrop = prefs.GetInt(PrefKeys.LabelBackdrop) == 1;
        ReduceFlashing = prefs.GetInt(PrefKeys.ReduceFlashing) == 1;
        Apply();
    }

    public int GameSpeed { get; private set; }
    public int InterfaceSize { get; private set; }
    public bool InfiniteStamina { get; private set; }
    public bool NoDamage { get; private set; }
    public bool ForgivingJumps { get; private set; }
    public bool LabelBackdrop { get; private set; }
    public bool ReduceFlashing { get; private set; }

    /// <summary>Raised after any switch changed.</summary>
    public event Action? Changed;

    // a stored value that is not one of the choices (a hand edit) gives the default, and says so
    int Pick(PreferenceStore prefs, string key, int[] choices, int fallback)
    {
        if (!prefs.HasKey(key)) return fallback;
        int value = prefs.GetInt(key, fallback);
        if (Array.IndexOf(choices, value) >= 0) return value;
        _runtime.Log.Warning($"Stored {key} = {value} is not one of {string.Join(", ", choices)}; using {fallback}.");
        return fallback;
    }

    public void SetGameSpeed(int percent) => Set(PrefKeys.GameSpeed, Nearest(Speeds, percent), v => GameSpeed = v);
    public void SetInterfaceSize(int percent) => Set(PrefKeys.InterfaceSize, Nearest(Sizes, percent), v => InterfaceSize = v);
    public void SetInfiniteStamina(bool on) => Set(PrefKeys.InfiniteStamina, on ? 1 : 0, v => InfiniteStamina = v == 1);
    public void SetNoDamage(bool on) => Set(PrefKeys.NoDamage, on ? 1 : 0, v => NoDamage = v == 1);
    public void SetForgivingJumps(bool on) => Set(PrefKeys.ForgivingJumps, on ? 1 : 0, v => ForgivingJumps = v == 1);
    public void SetLabelBackdrop(bool on) => Set(PrefKeys.LabelBackdrop, on ? 1 : 0, v => LabelBackdrop = v == 1);
    public void SetReduceFlashing(bool on) => Set(PrefKeys.ReduceFlashing, on ? 1 : 0, v => ReduceFlashing = v == 1);

    /// <summary>The next of a list of choices after the current one, round to the first.</summary>
    public static int Next(int[] choices, int current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    static int Nearest(int[] choices, int value)
    {
        int best = choices[0];
        foreach (var c in choices)
            if (Math.Abs(c - value) < Math.Abs(best - value)) best = c;
        return best;
    }

    void Set(string key, int value, Action<int> take)
    {
        take(value);
        _runtime.Prefs.SetInt(key, value);
        _runtime.Prefs.Flush();
        Apply();
        Changed?.Invoke();
    }

    // what the engine does for them: time runs slower, the interface grows, labels get their plate
    void Apply()
    {
        _runtime.Time.Speed = GameSpeed / 100f;
        _runtime.UI.InterfaceScale = InterfaceSize / 100f;
        _runtime.UI.WorldTextBackdrop = LabelBackdrop ? Plate : Color.Clear;
    }
}
