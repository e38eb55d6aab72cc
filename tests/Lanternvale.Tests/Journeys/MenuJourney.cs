using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A first run of "Start Menu" with the keyboard: type a name, choose a mode, turn the pages,
/// look closer and step back, open the settings and lower the music, then Play. Steps yield null
/// for a frame or a picture's name; the same script runs headless and in the window.
/// </summary>
public sealed class MenuJourney
{
    readonly Runtime _runtime;
    public readonly List<string> Log = new();

    public MenuJourney(Runtime runtime) => _runtime = runtime;

    public string? SelectedName => _runtime.UI.CurrentSelection?.Owner.Name;
    SceneObject Find(string name) => _runtime.FindByName(name) ?? throw new JourneyException($"no '{name}' in the scene");
    ContentManager Pages => _runtime.FindFirst<ContentManager>()!;

    IEnumerable<string?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerable<string?> Key(string key)
    {
        _runtime.Input.Virtual.Press("<Keyboard>/" + key);
        yield return null;
        yield return null;
        _runtime.Input.Virtual.Release("<Keyboard>/" + key);
        yield return null;
    }

    IEnumerable<string?> Until(Func<bool> condition, string what, float seconds = 4f)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        throw new JourneyException($"never {what}\n" + string.Join("\n", Log));
    }

    void Mark(string what) => Log.Add($"{_runtime.Time.FrameCount}: {what}");

    public IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => _runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu && SelectedName == "Name", "saw the name field")) yield return s;
        foreach (var s in Frames(20)) yield return s;
        yield return "setup";
        Mark("setup shown");

        _runtime.Input.Virtual.Type("Rina");
        foreach (var s in Frames(3)) yield return s;
        yield return "typed";
        foreach (var s in Frames(20)) yield return s;   // the picture is taken at the next draw
        _runtime.Input.Virtual.Type("\n");
        foreach (var s in Until(() => SelectedName == StartMenuScene.GamepadButton, "moved on to the mode buttons")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => Find("Start").ActiveSelf && SelectedName == StartMenuScene.PlayButton, "reached the menu")) yield return s;
        Mark("menu shown for " + Find("Welcome Back").GetComponent<UiLabel>()!.Text);

        foreach (var s in Key("d")) yield return s;
        if (Pages.currentIndex != 1) throw new JourneyException($"the page key showed page {Pages.currentIndex}");
        foreach (var s in Frames(10)) yield return s;
        yield return "page";
        Mark("page 2");

        Find(StartMenuScene.ZoomInCaption).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => !Pages.isZooming, "finished the closer look")) yield return s;
        foreach (var s in Frames(40)) yield return s;
        yield return "zoomed";
        Mark($"zoomed to {_runtime.MainCamera!.AssetsPixelsPerUnit} pixels per unit");
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => !Pages.isZooming && Find("Pages").ActiveSelf, "stepped back")) yield return s;

        Find(StartMenuScene.SettingsButton).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => SelectedName == MainMenuCanvas.MusicSliderName, "opened the settings")) yield return s;
        for (int i = 0; i < 3; i++)
            foreach (var s in Key("leftArrow")) yield return s;
        foreach (var s in Key("downArrow")) yield return s;
        foreach (var s in Key("leftArrow")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        yield return "settings";
        var menu = MainMenu.For(_runtime)!;
        Mark($"music {menu.MusicVolume:0.0}, effects {menu.SfxVolume:0.0}");
        foreach (var s in Key("downArrow")) yield return s;
        foreach (var s in Key("downArrow")) yield return s;
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => !menu.SettingsOpen && SelectedName == StartMenuScene.SettingsButton, "closed the settings")) yield return s;

        Find(StartMenuScene.PlayButton).GetComponent<UiButton>()!.Select();
        foreach (var s in Key("enter")) yield return s;
        foreach (var s in Until(() => _runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu && _runtime.FindWithTag("Player") != null, "started the game")) yield return s;
        foreach (var s in Frames(60)) yield return s;
        yield return "played";
        Mark("end in " + _runtime.Scenes.ActiveScene.Name);
    }
}
