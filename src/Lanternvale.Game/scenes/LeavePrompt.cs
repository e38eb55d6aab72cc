using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The one question before the player leaves (quits the game, or goes back to the title from play): a
/// panel that says plainly what the run keeps and what it loses, with the leaving button and Cancel.
/// Cancel has the selection, so a stray press leaves nothing.
/// </summary>
public sealed class LeavePrompt : Component
{
    public SceneObject? panel;
    public UiLabel? title;
    public UiLabel? body;
    public UiLabel? confirmCaption;
    public UiButton? cancel;

    Action? _leave;
    SelectionReturn _before;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Shows the question; <paramref name="leave"/> runs only if the player confirms.</summary>
    public void Ask(string titleText, string bodyText, string leaveCaption, Action leave)
    {
        if (panel == null) return;
        _leave = leave;
        if (title != null) title.Text = titleText;
        if (body != null) body.Text = bodyText;
        if (confirmCaption != null) confirmCaption.Text = leaveCaption;
        if (!panel.ActiveSelf) _before.Take(Runtime.UI);
        panel.SetActive(true);
        cancel?.Select();
    }

    /// <summary>The leaving button.</summary>
    public void Confirm()
    {
        var leave = _leave;
        _leave = null;
        panel?.SetActive(false);
        leave?.Invoke();
    }

    /// <summary>Cancel: nothing happens, and the selection goes back where it was.</summary>
    public void Cancel()
    {
        _leave = null;
        panel?.SetActive(false);
        _before.GiveBack();
    }
}
