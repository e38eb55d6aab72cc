/*
 * Drives the start menu through one long iterator that a headless test or a real window steps
 * along. A name yielded directly is a moment to picture, which JourneyWindow saves as a file,
 * while the inner loops pass on the steps of the key and waiting helpers. Each stage starts from
 * the selection and panel the one before it left, so a stage can't be moved alone. The marks end
 * up in the journey's log, where MenuJourneyTests reads the name, the zoom and the volumes.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A first run of "Start Menu" with the keyboard: type a name, choose a mode, turn the pages,
/// look closer and step back, open the settings and lower the music, then Play.
/// </summary>
public sealed class MenuJourney(Runtime runtime) : Journey(runtime, waitSeconds: 4f)
{
    /// <summary>
    /// Null while nothing is selected, so a wait that compares it with a name just goes on until
    /// the selection arrives.
    /// </summary>
    public string? SelectedName => Runtime.UI.CurrentSelection?.Owner.Name;
    /// <summary>
    /// A missing object ends the journey with a JourneyException, which JourneyWindow reports as
    /// exit code 3.
    /// </summary>
    SceneObject Find(string name) => Runtime.FindByName(name) ?? throw new JourneyException($"no '{name}' in the scene");
    ContentManager Pages => Runtime.FindFirst<ContentManager>()!;

    protected override string State => "";

    /// <summary>A menu key, held over two frames as a player's press is.</summary>
    IEnumerable<string?> Key(string key) => Tap(key, held: 2);

    public override IEnumerable<string?> Run()
    {
        // The text typed below is meant for the name field, so the field must have the selection
        // first.
        foreach (var s in Until(() => Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu && SelectedName == "Name", "saw the name field")) yield return s;
        foreach (var s in Frames(20)) yield return s;
        yield return "setup";
        Mark("setup shown");

        Runtime.Input.Virtual.Type("Rina");
        foreach (var s in Frames(3)) yield return s;
        yield return "typed";
        foreach (var s in Frames(20)) yield return s;   // the picture is taken at the next draw
        // The newline hands in the name; the selection moving on to the mode buttons is the sign
        // that it was taken.
        Runtime.Input.Virtual.Type("\n");
        foreach (var s in Until(() => SelectedName == StartMenuScene.GamepadButton, "moved on to the mode buttons")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => Find("Start").ActiveSelf && SelectedName == StartMenuScene.PlayButton, "reached the menu")) yield return s;
        Mark("menu shown for " + Find("Welcome Back").GetComponent<UiLabel>()!.Text);

        foreach (var s in Key("d")) yield return s;
        // The index counts from zero, so 1 is the page marked as "page 2" below.
        if (Pages.currentIndex != 1) throw new JourneyException($"the page key showed page {Pages.currentIndex}");
        foreach (var s in Frames(10)) yield return s;
        yield return "page";
        Mark("page 2");

        Find(StartMenuScene.ZoomInCaption).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => !Pages.isZooming, "finished the closer look")) yield return s;
        foreach (var s in Frames(40)) yield return s;
        yield return "zoomed";
        Mark($"zoomed to {Runtime.MainCamera!.AssetsPixelsPerUnit} pixels per unit");
        foreach (var s in Key("enter")) yield return s;
        // The end of the zoom is not enough here: the pages must be active again before the
        // settings button is selected.
        foreach (var s in Until(() => !Pages.isZooming && Find("Pages").ActiveSelf, "stepped back")) yield return s;

        Find(StartMenuScene.SettingsButton).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => SelectedName == MainMenuCanvas.MusicSliderName, "opened the settings")) yield return s;
        // Three presses on the music and one on the effects: from full volume in steps of 0.1 that
        // leaves the 0.7 and 0.9 the test expects.
        for (int i = 0; i < 3; i++)
            foreach (var s in Key("leftArrow")) yield return s;
        foreach (var s in Key("downArrow")) yield return s;
        foreach (var s in Key("leftArrow")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        yield return "settings";
        var menu = Runtime.Find<MainMenu>()!;
        Mark($"music {menu.MusicVolume:0.0}, effects {menu.SfxVolume:0.0}");
        // down past the fullscreen switch, the controls and the assists to Back
        for (int i = 0; i < 4; i++)
            foreach (var s in Key("downArrow")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => !menu.SettingsOpen && SelectedName == StartMenuScene.SettingsButton, "closed the settings")) yield return s;

        Find(StartMenuScene.PlayButton).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        // Any scene but the menu will do, as long as it holds a player.
        foreach (var s in Until(() => Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu && Runtime.FindWithTag("Player") != null, "started the game")) yield return s;
        foreach (var s in Frames(60)) yield return s;
        yield return "played";
        Mark("end in " + Runtime.Scenes.ActiveScene.Name);
    }
}
