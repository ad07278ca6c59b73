namespace Tallwind.Platform;

/// <summary>
/// A one-line text entry. A tap focuses it; while focused it takes the frame's typed text, Backspace
/// removes the last character and Enter (or a tap elsewhere) ends the edit with <see cref="onEndEdit"/>.
/// A listener that refuses the text may keep the focus by activating the field again; a tap on another
/// field then leaves the focus where it is.
/// Its label shows the text, the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string value = "";
    private int limit;
    private Text? label;
    private Graphic? hint;

    public InputField()
    {
        onValueChanged = new UiEvent<string>(this);
        onEndEdit = new UiEvent<string>(this);
    }

    public UiEvent<string> onValueChanged { get; }
    public UiEvent<string> onEndEdit { get; }

    /// <summary>The label that shows the text (and the caret while focused).</summary>
    public Text? textComponent
    {
        get => label;
        set
        {
            if (label is not null && label.caretOwner == this)
            {
                label.caretOwner = null;
            }
            label = value;
            RefreshLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => hint;
        set
        {
            hint = value;
            RefreshLabel();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            text = this.value;
        }
    }

    public string text
    {
        get => value;
        set
        {
            var next = Limit(value ?? "");
            if (next == this.value)
            {
                return;
            }
            this.value = next;
            RefreshLabel();
            onValueChanged.Invoke(next);
        }
    }

    public bool isFocused { get; internal set; }

    /// <summary>Focuses the field as a tap on it would.</summary>
    public void ActivateInputField()
    {
        if (isActiveAndEnabled && interactable)
        {
            engine.Ui.Focus(this);
        }
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="onEndEdit"/> is raised.</summary>
    public void DeactivateInputField()
    {
        if (isFocused)
        {
            engine.Ui.EndEdit();
        }
    }

    /// <summary>Leaves the edit without an end-of-edit event, for an edit that is given up rather than ended.</summary>
    public void AbandonEdit() => engine.Ui.DropFocus(this);

    protected override void OnEnable() => RefreshLabel();

    protected override void OnDisable()
    {
        base.OnDisable();
        // Closing the panel that holds the field leaves the edit without an end-of-edit event.
        engine.Ui.DropFocus(this);
    }

    /// <summary>Applies this frame's typing; called by the UI system while the field has focus.</summary>
    internal void TakeTyping(InputState input)
    {
        var typed = input.typedText;
        if (typed.Length > 0)
        {
            Append(typed);
        }
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            var cut = value.Length >= 2 && char.IsSurrogatePair(value[^2], value[^1]) ? 2 : 1;
            text = value[..^cut];
        }
        if (input.GetKeyDown(Key.Enter))
        {
            engine.Ui.EndEdit();
        }
    }

    private void Append(string typed)
    {
        var next = value;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (char.IsControl(ch))
            {
                continue;
            }
            var pair = char.IsHighSurrogate(ch) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            var needed = pair ? 2 : 1;
            if (limit > 0 && next.Length + needed > limit)
            {
                break;
            }
            next += pair ? typed.Substring(i, 2) : ch.ToString();
            if (pair)
            {
                i++;
            }
        }
        text = next;
    }

    /// <summary>Cuts to the limit without splitting a character made of two UTF-16 units.</summary>
    private string Limit(string s)
    {
        if (limit <= 0 || s.Length <= limit)
        {
            return s;
        }
        var cut = limit;
        if (char.IsHighSurrogate(s[cut - 1]))
        {
            cut--;
        }
        return s[..cut];
    }

    private void RefreshLabel()
    {
        if (label is not null)
        {
            label.text = value;
            label.caretOwner = this;
        }
        if (hint is not null)
        {
            hint.enabled = value.Length == 0;
        }
    }
}
