using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Tests.Window;
using Pad = Lanternvale.Tests.Window.SdlVirtualPad;

namespace Lanternvale.Tests.Journeys;

/// <summary>The journey's keys on a pad that SDL itself holds: the window reads it as it reads a pad in a player's hands.</summary>
sealed class SdlPadControls(Func<Pad> pad) : JourneyControls("SDL pad", new Dictionary<string, string>())
{
    static readonly Dictionary<string, Pad.Button> Buttons = new()
    {
        ["space"] = Pad.Button.A, ["leftShift"] = Pad.Button.B, ["x"] = Pad.Button.X, ["u"] = Pad.Button.Y,
        ["w"] = Pad.Button.DpadUp, ["s"] = Pad.Button.DpadDown, ["select"] = Pad.Button.Back, ["start"] = Pad.Button.Start,
        ["lb"] = Pad.Button.LeftShoulder,
    };

    public override void Press(Runtime runtime, string key) => Set(key, true);
    public override void Release(Runtime runtime, string key) => Set(key, false);

    void Set(string key, bool down)
    {
        switch (key)
        {
            case "d": pad().SetAxis(Pad.Axis.LeftX, down ? 1f : 0f); break;
            case "a": pad().SetAxis(Pad.Axis.LeftX, down ? -1f : 0f); break;
            default: pad().SetButton(Buttons[key], down); break;
        }
    }
}

/// <summary>
/// "Forest" played on a pad SDL holds, in the real window: the pad plugged in, the whole trail (run, jump,
/// slide, grab, wall jumps, the ledge), a strike, the panels a pad opens (the statistics with Back, the
/// settings with Start; the inventory has no pad button), the pad unplugged mid-run and plugged in again,
/// a second pad taking over, and the rumble of a level reached as the device receives it.
/// </summary>
sealed class PadWindowJourney : Journey
{
    /// <summary>A pad of one family and one of another: SDL reads their kinds from the USB ids.</summary>
    public const ushort SonyVendor = 0x054c, DualShock4 = 0x09cc, MicrosoftVendor = 0x045e, XboxOneS = 0x02ea;

    Pad? _first, _second;
    Pad? _driving;

    PadWindowJourney(Runtime runtime, SdlPadControls controls) : base(runtime, controls, waitSeconds: 8f) { }

    public static PadWindowJourney Make(Runtime runtime)
    {
        PadWindowJourney journey = null!;
        journey = new PadWindowJourney(runtime, new SdlPadControls(() => journey._driving!));
        return journey;
    }

    GamepadDevice? EnginePad(Pad pad)
    {
        foreach (var p in Runtime.Input.Devices.Gamepads)
            if (p.DisplayName == NameOf(pad)) return p;
        return null;
    }

    string NameOf(Pad pad) => pad == _first ? "Journey Pad One" : "Journey Pad Two";

    PlayerContainer Shell => Runtime.FindFirst<PlayerContainer>()!;
    PlayerHealth Health => Runtime.FindFirst<PlayerHealth>()!;

    List<string> Notices()
    {
        var texts = new List<string>();
        foreach (var n in Runtime.FindAll<NotificationUI>()) texts.Add(n.textMeshPro?.Text ?? "");
        return texts;
    }

    public override IEnumerable<string?> Run()
    {
        // ---- plugged in: a pad of the PlayStation family -------------------------------------------
        _first = new Pad("Journey Pad One", SonyVendor, DualShock4);
        _driving = _first;
        foreach (var s in Until(() => EnginePad(_first) != null, "saw the pad connect")) yield return s;
        Log.Add($"pad one: family {EnginePad(_first)!.Family}, id {_first.Identifier}");
        Mark("pad one connected as " + EnginePad(_first)!.Family);

        // ---- the trail, on the pad alone ----------------------------------------------------------
        foreach (var s in new ForestJourney(Runtime, new SdlPadControls(() => _driving!)).Run()) yield return s;
        Mark("crossed the forest");
        yield return "pad-trail-end";

        // ---- a strike: the left shoulder picks the last slot (empty: bare fists), the north button strikes
        var hotbar = Runtime.FindFirst<Game.Inventory.InventoryManager>()!;
        foreach (var s in Tap("lb", held: 3, after: 5)) yield return s;
        if (hotbar.selectedSlot != hotbar.inventorySlots.Length - 1 || hotbar.inventorySlots[^1].Item != null)
            throw Lost($"chose the empty last slot with the left shoulder (slot {hotbar.selectedSlot})");
        int stamina = Health.currentStamina;
        foreach (var s in Tap("u", held: 3, after: 5)) yield return s;
        if (Health.currentStamina >= stamina) throw Lost("struck with the north button (stamina stayed " + stamina + ")");
        Mark("struck");

        // ---- the panels a pad opens: statistics with Back, settings with Start ---------------------
        foreach (var s in Tap("select", held: 3, after: 5)) yield return s;
        foreach (var s in Until(() => Shell.OpenPanel == Shell.playerStatUI, "opened the statistics with Back")) yield return s;
        yield return "pad-stats";
        foreach (var s in Tap("select", held: 3, after: 5)) yield return s;
        foreach (var s in Until(() => Shell.OpenPanel == null, "closed the statistics with Back")) yield return s;
        foreach (var s in Tap("start", held: 3, after: 5)) yield return s;
        foreach (var s in Until(() => Shell.OpenPanel == Shell.settingUI, "opened the settings with Start")) yield return s;
        yield return "pad-settings";
        foreach (var s in Tap("start", held: 3, after: 5)) yield return s;
        foreach (var s in Until(() => Shell.OpenPanel == null, "closed the settings with Start")) yield return s;
        Mark("opened and closed the statistics and the settings");

        // ---- unplugged mid-run: the player stops and is told; plugged in again it runs on ----------
        Press("a");
        foreach (var s in Until(() => Mover.rb.Velocity.X < -5f, "ran back along the plateau")) yield return s;
        _first.Unplug();
        foreach (var s in Until(() => EnginePad(_first) == null, "saw the pad go")) yield return s;
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped when the pad went")) yield return s;
        if (!Notices().Contains(PauseWhenAway.UnpluggedText)) throw Lost("told that the pad went");
        if (Shell.OpenPanel != null) throw Lost("kept playing without a pause");
        Mark("stopped, told: " + PauseWhenAway.UnpluggedText);
        yield return "pad-unplugged";
        _first.Plug();
        foreach (var s in Until(() => EnginePad(_first) != null, "saw the pad come back")) yield return s;
        foreach (var s in Until(() => Notices().Contains(PauseWhenAway.PluggedText), "told that the pad came back")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        Press("a");
        foreach (var s in Until(() => Mover.rb.Velocity.X < -5f, "ran again on the pad plugged back in")) yield return s;
        Release("a");
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped again")) yield return s;
        Mark("ran again after the pad came back");

        // ---- two pads: the one used last plays -----------------------------------------------------
        _second = new Pad("Journey Pad Two", MicrosoftVendor, XboxOneS);
        foreach (var s in Until(() => EnginePad(_second) != null, "saw the second pad connect")) yield return s;
        Mark("pad two connected as " + EnginePad(_second)!.Family);
        _first.SetAxis(Pad.Axis.LeftX, 1f);   // the first pad held right …
        foreach (var s in Until(() => Mover.rb.Velocity.X > 5f, "ran right on the first pad")) yield return s;
        _driving = _second;
        Press("a");                            // … and the second pushed left: the second plays
        foreach (var s in Until(() => Mover.rb.Velocity.X < -5f && Runtime.Input.Devices.ActiveGamepad == EnginePad(_second),
                     "ran left on the second pad while the first still held right")) yield return s;
        Release("a");
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped with the second pad let go")) yield return s;
        Mark($"the second pad plays; prompts speak of {ControlLabels.Current(Runtime)} of family {Runtime.Input.Devices.ActiveGamepad!.Family}");
        _first.SetAxis(Pad.Axis.LeftX, 0f);

        // ---- rumble: a level reached, as the device receives it ------------------------------------
        var stat = Runtime.FindFirst<PlayerStat>()!;
        int before;
        lock (_second.Rumbles) before = _second.Rumbles.Count;
        stat.currentExperience += stat.Experience;
        foreach (var s in Until(() => { lock (_second.Rumbles) return _second.Rumbles.Count > before; }, "felt the level-up on the pad")) yield return s;
        foreach (var s in Until(() => { lock (_second.Rumbles) return _second.Rumbles[^1] == (0, 0); }, "felt the rumble stop")) yield return s;
        lock (_second.Rumbles)
            Log.Add("rumbles asked of pad two: " + string.Join(" ", _second.Rumbles.Select(r => $"{r.Low}/{r.High}")));
        Mark("rumbled");
        _first.Dispose();
        _second.Dispose();
        Mark("end");
    }

    /// <summary>The probe: the journey in the window, or exit 77 with the reason when SDL has no virtual pads here.</summary>
    public static int Probe()
    {
        if (Pad.Unavailable is { } why)
        {
            Console.WriteLine("no virtual pad: " + why);
            return 77;
        }
        // SDL reads the pad once a drawn frame; frames the window runs to catch up share that reading
        return JourneyWindow.Play("Forest", Make, stepEachDrawnFrame: true);
    }
}
