using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The way back to the title screen from play (the player's settings, and the menu's settings in any
/// scene but the title's, the practice course's among them): it asks first, saying what leaving loses.
/// </summary>
public sealed class LeaveToTitle : Component
{
    /// <summary>The button; hidden on the title screen itself.</summary>
    public UiButton? button;
    public LeavePrompt? prompt;
    /// <summary>The control the button sits right of: its right and left lead to the button while it shows, else nowhere.</summary>
    public UiControl? beside;

    protected override void OnEnable() => ShowButton();

    protected override void OnFrame() => ShowButton();

    void ShowButton()
    {
        if (button == null) return;
        bool show = Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu;
        if (button.Owner.ActiveSelf == show) return;
        button.Owner.SetActive(show);
        if (beside != null) beside.SelectOnLeft = beside.SelectOnRight = show ? button : beside;
    }

    /// <summary>The button's press: the question, then the title behind the cover.</summary>
    public void Ask()
    {
        if (prompt == null) Leave();
        else prompt.Ask(RunKeeps.LeaveTitle, RunKeeps.LeavingPlay(Runtime), RunKeeps.LeaveCaption, Leave);
    }

    void Leave()
    {
        // game time must run again, or the wait behind the cover would never end
        Runtime.Find<MainMenu>()?.HideSettings();
        Runtime.Find<PlayerContainer>()?.Close();
        if (Runtime.Time.TimeScale == 0f) Runtime.Time.TimeScale = 1f;
        var levels = Runtime.Find<LevelManager>();
        if (levels != null) levels.LoadScene(SceneNames.StartMenu);
        else Runtime.Scenes.Load(SceneNames.StartMenu);
    }
}
