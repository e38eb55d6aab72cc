namespace Lanternvale.Engine.UI;

/// <summary>
/// A one-line text entry. It edits while it is selected and interactable: typed characters go in
/// at the caret, backspace removes the one before it, Enter submits and ends the edit; moving the
/// selection away ends the edit too. Left and right move the caret while editing.
/// </summary>
public sealed class UiTextField : UiControl
{
    string _text = "";
    int _caret;
    int _limit;
    bool _pendingHighSurrogate;
    bool _droppingLowSurrogate;

    /// <summary>Raised with the new text on every change, typed or set by code.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised by Enter (or submit) while editing.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised whenever an edit ends: Enter, cancel, or the selection moving away.</summary>
    public event Action<string>? EditEnded;

    UiLabel? _label;
    UiGraphic? _placeholder;

    /// <summary>The label that shows the text.</summary>
    public UiLabel? TextLabel { get => _label; set { _label = value; ShowText(); } }

    /// <summary>Shown instead while the text is empty.</summary>
    public UiGraphic? Placeholder { get => _placeholder; set { _placeholder = value; ShowText(); } }

    public bool IsEditing { get; private set; }

    /// <summary>Index in the text before which typing inserts.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Most 16-bit text units typing brings the field to; 0 for no limit. Text set from code is kept whole.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set => _limit = Math.Max(0, value);
    }

    /// <summary>
    /// How the text is drawn, when that differs from what it holds (a name cleaned of characters that
    /// cannot be shown); null draws it as it is. Applied on every change, never per frame.
    /// </summary>
    public Func<string, string>? ShownAs
    {
        get => _shownAs;
        set { _shownAs = value; ShowText(); }
    }

    Func<string, string>? _shownAs;

    /// <summary>Setting the text from code keeps it whole (the limit is for typing) and notifies the listeners.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected override void OnCreate() => ShowText();

    protected internal override void OnSelected()
    {
        if (IsInteractable) BeginEdit();
    }

    protected internal override void OnDeselected() => EndEdit();

    protected override void OnInteractableChanged()
    {
        if (!Interactable) EndEdit();
        else if (IsSelected) BeginEdit();   // selected first, made editable after: typing goes in at once
    }

    protected override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    protected internal override void OnSubmit()
    {
        if (IsEditing) SubmitEdit();
        else BeginEdit();
    }

    protected internal override void OnCancel() => EndEdit();

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (!IsEditing) return false;
        if (direction == MoveDirection.Left) { CaretPosition = _caret - StepBack(); return true; }
        if (direction == MoveDirection.Right) { CaretPosition = _caret + StepForward(); return true; }
        return false;
    }

    public void BeginEdit()
    {
        if (IsEditing || !IsInteractable) return;
        IsEditing = true;
        _caret = _text.Length;
        _pendingHighSurrogate = _droppingLowSurrogate = false;
    }

    void SubmitEdit()
    {
        if (!IsEditing) return;
        Submitted?.Invoke(_text);
        EndEdit();
    }

    void EndEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        EditEnded?.Invoke(_text);
    }

    /// <summary>Applies this frame's keystrokes; returns whether an Enter ended the edit.</summary>
    internal bool HandleTyping(IReadOnlyList<TextInputEvent> typed)
    {
        for (int i = 0; i < typed.Count && IsEditing; i++)
        {
            var e = typed[i];
            switch (e.Kind)
            {
                case TextInputKind.Backspace:
                    DeleteBack();
                    break;
                case TextInputKind.Enter:
                    SubmitEdit();
                    return true;
                default:
                    Insert(e.Character);
                    break;
            }
        }
        return false;
    }

    void Insert(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            // Both halves go in together or not at all.
            bool room = _limit == 0 || _text.Length + 2 <= _limit;
            _pendingHighSurrogate = room;
            _droppingLowSurrogate = !room;
            if (room) SetText(_text.Insert(_caret, c.ToString()), notify: false, caret: _caret + 1);
            return;
        }
        if (char.IsLowSurrogate(c))
        {
            bool pair = _pendingHighSurrogate;
            bool drop = _droppingLowSurrogate;
            _pendingHighSurrogate = _droppingLowSurrogate = false;
            if (drop) return;
            if (!pair) return;   // a stray half is not text
            SetText(_text.Insert(_caret, c.ToString()), notify: true, caret: _caret + 1);
            return;
        }
        _pendingHighSurrogate = _droppingLowSurrogate = false;
        if (char.IsControl(c)) return;
        if (_limit > 0 && _text.Length >= _limit) return;
        SetText(_text.Insert(_caret, c.ToString()), notify: true, caret: _caret + 1);
    }

    void DeleteBack()
    {
        int n = StepBack();
        if (n == 0) return;
        SetText(_text.Remove(_caret - n, n), notify: true, caret: _caret - n);
    }

    int StepBack()
    {
        if (_caret == 0) return 0;
        return _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
    }

    int StepForward()
    {
        if (_caret >= _text.Length) return 0;
        return _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
    }

    void SetText(string? value, bool notify, int caret = -1)
    {
        var v = value ?? "";
        bool changed = v != _text;
        _text = v;
        _caret = caret < 0 ? v.Length : Math.Clamp(caret, 0, v.Length);
        ShowText();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    void ShowText()
    {
        if (_label != null && !_label.IsDestroyed) _label.Text = _shownAs != null ? _shownAs(_text) : _text;
        if (_placeholder != null && !_placeholder.IsDestroyed) _placeholder.Enabled = _text.Length == 0;
    }
}
