using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; letters, digits, space and backspace edit it; Enter,
/// or a press elsewhere, ends the edit; Escape ends it and restores the text it had when focused.
/// It keeps <see cref="textLabel"/> and <see cref="placeholderLabel"/> in step for the host to draw.
/// </summary>
public class InputField : Selectable
{
    string text = "";
    string textBeforeEdit = "";
    string placeholder = "";

    /// <summary>Shows <see cref="Text"/>.</summary>
    public TextLabel? textLabel;

    /// <summary>Shows <see cref="Placeholder"/> while the text is empty.</summary>
    public TextLabel? placeholderLabel;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Which characters typing accepts.</summary>
    public InputContentType ContentType = InputContentType.Standard;

    /// <summary>Called with the text after every change.</summary>
    public UiEvent<string> onValueChanged = new();

    /// <summary>Called with the text when an edit ends.</summary>
    public UiEvent<string> onEndEdit = new();

    /// <summary>Whether typing goes to this field.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text typed; setting it notifies the listeners.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    /// <summary>Text shown while the field is empty.</summary>
    public string Placeholder
    {
        get => placeholder;
        set { placeholder = value ?? ""; SyncLabels(); }
    }

    /// <summary>Sets the text without notifying the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>Takes the keyboard (the UI system ends the focus of any other field).</summary>
    public void Focus()
    {
        if (IsFocused || !IsInteractable()) return;
        owner!.Runtime.Ui.SetFocus(this);
        IsFocused = true;
        textBeforeEdit = text;
    }

    /// <summary>Releases the keyboard and reports the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        owner?.RuntimeOrNull?.Ui.ClearFocus(this);
        onEndEdit.Invoke(text);
    }

    void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (string.Equals(value, text, StringComparison.Ordinal)) return;
        text = value;
        SyncLabels();
        if (notify) onValueChanged.Invoke(text);
    }

    void SyncLabels()
    {
        if (Component.Alive(textLabel)) textLabel.Text = text;
        if (Component.Alive(placeholderLabel))
        {
            placeholderLabel.Text = placeholder;
            placeholderLabel.Enabled = text.Length == 0;
        }
    }

    bool Accepts(char c) => ContentType switch
    {
        InputContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && text.Length == 0),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    void Type(char c)
    {
        if (!Accepts(c)) return;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        SetText(text + c, true);
    }

    internal override void Keys(InputState input)
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textBeforeEdit, true);
            EndEdit();
            return;
        }
        if (input.GetKeyDown(Key.Enter)) { EndEdit(); return; }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) SetText(text[..^1], true);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.GetKeyDown(k)) Type((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            if (input.GetKeyDown(k)) Type((char)('0' + (k - Key.Alpha0)));
        if (input.GetKeyDown(Key.Space)) Type(' ');
        if (input.GetKeyDown(Key.Minus)) Type('-');
    }

    internal override void PointerUp(Vector2 canvasPoint, bool overThis, bool dragged)
    {
        if (overThis && !dragged) Focus();
    }

    internal override void EngineEnable() => SyncLabels();

    internal override void EngineDisable() => EndEdit();

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        var o = (InputField)original;
        onValueChanged = new UiEvent<string>(o.onValueChanged);
        onEndEdit = new UiEvent<string>(o.onEndEdit);
        IsFocused = false;
    }
}
