namespace Lanternvale.Engine.UI;

/// <summary>A push button: clicked by the pointer, or by submit while selected.</summary>
public sealed class UiButton : UiControl, IPointerClickHandler
{
    /// <summary>Raised on every click while the button is interactable.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a player would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Click();

    protected internal override void OnSubmit() => Click();
}
