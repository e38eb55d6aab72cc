namespace Lanternvale.Engine.UI;

/// <summary>
/// The selection a page or a question takes when it opens, given back when it closes: only to a control
/// that is still there and can take it, so closing never selects a destroyed or hidden button.
/// </summary>
public struct SelectionReturn
{
    UiControl? _before;

    /// <summary>Remembers what is selected now.</summary>
    public void Take(UiSystem ui) => _before = ui.CurrentSelection;

    /// <summary>Selects what was remembered, if it still can be, and forgets it.</summary>
    public void GiveBack()
    {
        if (_before.Exists() && _before!.IsInteractable && _before.Owner.ActiveInHierarchy) _before.Select();
        _before = null;
    }
}
