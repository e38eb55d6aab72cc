using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Game.Save;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// The pictures of the controls in the real window: the house's tutorial board and the controls page on
/// the keyboard and on a pad of each family, then the door's prompt the same ways.
/// </summary>
sealed class PicturesJourney(Runtime runtime) : Journey(runtime, waitSeconds: 10f)
{
    static readonly (PadFamily Family, string Name)[] Families =
        [(PadFamily.PlayStation, "playstation"), (PadFamily.Xbox, "xbox"), (PadFamily.Nintendo, "nintendo"), (PadFamily.Generic, "neutral")];

    /// <summary>Picks up a pad of a family: a nudge of its right stick, which moves nothing.</summary>
    IEnumerable<string?> PadOf(PadFamily family)
    {
        Runtime.Input.Virtual.Set("<Gamepad>/rightStick", new Vector2(0.9f, 0f));
        yield return null;
        Runtime.Input.Virtual.Set("<Gamepad>/rightStick", Vector2.Zero);
        yield return null;
        Runtime.Input.Devices.Gamepads[0].Family = family;
        foreach (var s in Frames(6)) yield return s;
    }

    IEnumerable<string?> Keyboard()
    {
        foreach (var s in Tap("<Keyboard>/rightCtrl", after: 6)) yield return s;
    }

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Arrive("House")) yield return s;
        var board = Runtime.FindFirst<TutorialManager>();
        foreach (var s in Until(() => board != null && board.Owner.ActiveInHierarchy, "saw the tutorial board's page")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        yield return "board-keyboard";
        foreach (var (family, name) in Families)
        {
            foreach (var s in PadOf(family)) yield return s;
            yield return "board-" + name;
        }
        Mark("board pictured");

        // the controls page, from the settings of the player's panel
        var shell = Runtime.FindFirst<PlayerContainer>()!;
        shell.OpenSetting();
        foreach (var s in Frames(3)) yield return s;
        var page = Runtime.FindAll<RebindPanel>(includeInactive: true).First(p => p.Owner.Transform.Parent!.Owner.ActiveInHierarchy);
        page.Owner.SetActive(true);
        foreach (var s in Frames(6)) yield return s;
        foreach (var (family, name) in Families[..2])
        {
            foreach (var s in PadOf(family)) yield return s;
            yield return "controls-" + name;
        }
        foreach (var s in Keyboard()) yield return s;
        yield return "controls-keyboard";
        page.Owner.SetActive(false);
        shell.Close();
        Mark("controls pictured");

        // the door's prompt, walked up to
        bool DoorPromptShown() => Runtime.FindAll<BindingPrompt>().Exists(p =>
            p.Owner.Name == "Prompt" && p.Owner.ActiveInHierarchy && p.format.Contains("{UI/Interact}") && p.GetComponent<WorldText>() is { Enabled: true });
        Press("d");
        foreach (var s in Until(DoorPromptShown, "walked up to the door")) yield return s;
        Release("d");
        foreach (var s in Frames(20)) yield return s;
        foreach (var s in Keyboard()) yield return s;
        yield return "door-keyboard";
        foreach (var (family, name) in Families)
        {
            foreach (var s in PadOf(family)) yield return s;
            yield return "door-" + name;
        }
        // a townsperson's words in the dialogue box: its continue hint on the keyboard and on a pad
        Runtime.Find<LevelManager>()!.LoadScene("Village");
        foreach (var s in Until(() => Scene == "Village" && !Covering && CoverAlpha == 0f, "reached the village")) yield return s;
        Press("d");
        foreach (var s in Until(() => Talking, "was spoken to in the village", 30f)) yield return s;
        Release("d");
        foreach (var s in Frames(150)) yield return s;
        foreach (var s in Keyboard()) yield return s;
        yield return "talk-keyboard";
        foreach (var s in PadOf(PadFamily.PlayStation)) yield return s;
        yield return "talk-playstation";
        foreach (var s in TalkThrough()) yield return s;
        Mark("end");
    }

    public static int Probe() => JourneyWindow.Play("House", r => new PicturesJourney(r), seed: prefs =>
    {
        // the prologue read already, the tutorial board not yet used
        for (int part = 1; part <= PrefKeys.ProloguePartCount; part++) prefs.SetInt(PrefKeys.Prologue(part), 1);
    });
}
