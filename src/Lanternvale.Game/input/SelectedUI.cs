using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Input;

/// <summary>
/// The first-run setup screen (the player's name and how they play) and the highlight frame
/// that follows the selected button for gamepad players. A stored name skips the setup.
/// </summary>
public sealed class SelectedUI : Component
{
    /// <summary>The frame is this much wider and taller than the control it surrounds.</summary>
    public const float FrameMargin = 15f;
    /// <summary>Most characters a player types into the name field.</summary>
    public const int NameTypingLimit = ShownName.Limit;

    public List<UiControl> buttons = new();
    public UiImage? Selected;
    /// <summary>
    /// Focus returns here when it is lost; while this is null, nothing is restored.
    /// </summary>
    public UiControl? lastSelectedButton;
    public new UiTextField? Name;
    public UiButton? Touch;
    public UiButton? Gamepad;
    public SceneObject? Layout;
    public SceneObject? startMenu;
    public string inputName = "";
    public bool gamepad;
    public bool touchscreen;
    /// <summary>An input mode has been chosen (read by the content pages); kept per runtime.</summary>
    public static bool hasChosen { get => PerRuntime.GetValue<HasChosenKey, bool>(); set => PerRuntime.SetValue<HasChosenKey, bool>(value); }

    /// <summary>
    /// Serves only as a type argument, giving hasChosen its own entry in PerRuntime.
    /// </summary>
    sealed class HasChosenKey { }
    public ContentManager? contentManager;

    /// <summary>
    /// Control the frame was last attached to, or null while it is hidden for lack of a selection.
    /// </summary>
    UiControl? _framedOn;

    protected override void OnStart()
    {
        var prefs = Runtime.Prefs;
        if (Name != null && Touch != null && Gamepad != null && Layout != null && startMenu != null)
        {
            inputName = prefs.GetString(PrefKeys.Name, PrefKeys.DefaultName);
            // the field holds the name as stored and draws it cleaned
            Name.ShownAs = ShownName.Of;
            if (inputName.Length == 0)
            {
                Name.Select();
                Name.Interactable = true;
                Touch.Interactable = true;
                Gamepad.Interactable = true;
                Layout.SetActive(true);
                startMenu.SetActive(false);
            }
            else
            {
                Name.SetTextWithoutNotify(inputName);
                // a name chosen before dialogues took it: they speak it from now on
                if (!prefs.HasKey(PrefKeys.PlayerName0)) prefs.SetString(PrefKeys.PlayerName0, inputName);
                Name.Interactable = false;
                Touch.Interactable = false;
                Gamepad.Interactable = false;
                Layout.SetActive(false);
                startMenu.SetActive(true);
            }
        }
        gamepad = prefs.GetFlag(PrefKeys.Gamepad);
        touchscreen = prefs.GetFlag(PrefKeys.Touchscreen);
        hasChosen = prefs.GetFlag(PrefKeys.HasChosen);
    }

    protected override void OnFrame()
    {
        if (hasChosen)
        {
            // Only one flag may be set for either branch to act; with both or neither, the frame
            // stays as it is.
            if (gamepad && !touchscreen) SystemUISelected();
            if (touchscreen && !gamepad && Selected != null && Selected.Owner.ActiveSelf) Selected.Owner.SetActive(false);
        }
        else
        {
            SystemUISelected();
            contentManager?.DisablePageKeys();
        }
    }

    public void ChooseGamepad()
    {
        hasChosen = true;
        gamepad = true;
        touchscreen = false;
        Store();
    }

    public void ChooseTouchScreen()
    {
        hasChosen = true;
        gamepad = false;
        touchscreen = true;
        Store();
    }

    void Store()
    {
        var prefs = Runtime.Prefs;
        prefs.SetFlag(PrefKeys.Gamepad, gamepad);
        prefs.SetFlag(PrefKeys.Touchscreen, touchscreen);
        prefs.SetFlag(PrefKeys.HasChosen, hasChosen);
    }

    /// <summary>Stores the typed name, for the player's statistics and for every "{ player0 }" of the dialogues.</summary>
    public void InputName()
    {
        if (Name == null) return;
        inputName = Name.Text;
        Runtime.Prefs.SetString(PrefKeys.Name, inputName);
        Runtime.Prefs.SetString(PrefKeys.PlayerName0, inputName);
    }

    /// <summary>
    /// Focus on a control outside the buttons list, or on one that is not interactable, counts as
    /// no selection, so SystemUISelected may pull it back.
    /// </summary>
    public bool IsAnyButtonSelected()
    {
        var current = Runtime.UI.CurrentSelection;
        if (current == null) return false;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Exists() && b.IsInteractable && b == current) return true;
        }
        return false;
    }

    /// <summary>Restores a lost focus, remembers the selected button and keeps the frame around it.</summary>
    public void SystemUISelected()
    {
        if (!IsAnyButtonSelected() && lastSelectedButton.Exists() && lastSelectedButton!.IsInteractable)
            lastSelectedButton.Select();

        // Asked again because the Select call above may just have changed the answer.
        bool any = IsAnyButtonSelected();
        var selected = any ? Runtime.UI.CurrentSelection : null;
        if (selected != null) lastSelectedButton = selected;

        if (Selected == null) return;
        var frame = Selected.Owner;
        if (selected == null)
        {
            if (frame.ActiveSelf) frame.SetActive(false);
            _framedOn = null;
            return;
        }
        // The parent is compared as well, so a frame that was moved elsewhere is attached again
        // even though the selection is the same.
        if (_framedOn != selected || frame.Transform.Parent != selected.Transform)
        {
            frame.Transform.SetParent(selected.Transform, keepWorldPosition: false);
            _framedOn = selected;
        }
        if (!frame.ActiveSelf) frame.SetActive(true);
        // A 200 by 50 button gets a 215 by 65 frame. It is recomputed on each call, so the frame
        // follows a button that changes size.
        var size = selected.Rect.Size + new Vector2(FrameMargin, FrameMargin);
        var rect = Selected.Rect;
        if (rect.Size != size) rect.Size = size;
    }
}
