using System.Text;

namespace Patrulha.Engine;

public enum ContentType
{
    Standard,
    /// <summary>Letters (accented ones too) and digits.</summary>
    Alphanumeric,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,
    /// <summary>Letters, single spaces and one apostrophe; each word starts with a capital.</summary>
    Name,
    /// <summary>Any text, shown masked.</summary>
    Password,
    /// <summary>Digits, shown masked.</summary>
    Pin,
}

/// <summary>
/// A one-line text field. The character limit and the content type hold for typed text and for text
/// set by code alike, so the field never holds what the player could not have typed.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private string _text = "";
    private int _characterLimit;
    private ContentType _contentType = ContentType.Standard;
    private char _asteriskChar = '*';
    /// <summary>The label that shows the text (masked for passwords).</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public bool readOnly;
    public EngineEvent<string> onValueChanged = new();
    /// <summary>Raised when editing ends: Return, Escape, or focus moving elsewhere.</summary>
    public EngineEvent<string> onEndEdit = new();
    /// <summary>Raised when editing ends with Return (or a submit).</summary>
    public EngineEvent<string> onSubmit = new();

    [NonCloned] private bool _focused;
    [NonCloned] private int _caret;
    [NonCloned] private string _textAtFocus = "";

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, true); }
    }

    public char asteriskChar { get => _asteriskChar; set { _asteriskChar = value; UpdateLabel(); } }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text as the label shows it.</summary>
    public string displayText => _contentType is ContentType.Password or ContentType.Pin ? new string(_asteriskChar, _text.Length) : _text;

    private void SetText(string? value, bool notify)
    {
        string filtered = Filter(value ?? "");
        if (filtered == _text) { UpdateLabel(); return; }
        _text = filtered;
        _caret = Math.Min(_caret, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char ch in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            char c = Validate(sb, sb.Length, ch);
            if (c != '\0') sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The character to insert at pos, or '\0' to refuse it.</summary>
    private char Validate(StringBuilder text, int pos, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        switch (_contentType)
        {
            case ContentType.Standard:
            case ContentType.Password:
                return ch;
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Pin:
                return ch is >= '0' and <= '9' ? ch : '\0';
            case ContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : ch;
                return ch == '-' && pos == 0 && (text.Length == 0 || text[0] != '-') ? ch : '\0';
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : ch;
                if (ch == '-') return pos == 0 && (text.Length == 0 || text[0] != '-') ? ch : '\0';
                if (ch == '.') return !text.ToString().Contains('.') && !(pos == 0 && text.Length > 0 && text[0] == '-') ? ch : '\0';
                return '\0';
            case ContentType.Name:
            {
                char prev = pos > 0 ? text[pos - 1] : ' ';
                char next = pos < text.Length ? text[pos] : '\n';
                if (char.IsLetter(ch))
                {
                    if (prev == ' ') return char.ToUpperInvariant(ch);
                    return prev == '\'' ? ch : char.ToLowerInvariant(ch);
                }
                if (ch == '\'') return pos > 0 && prev != ' ' && prev != '\'' && next != '\'' && !text.ToString().Contains('\'') ? ch : '\0';
                if (ch == ' ') return pos > 0 && prev != ' ' && prev != '\'' && next != ' ' && next != '\'' ? ch : '\0';
                return '\0';
            }
        }
        return '\0';
    }

    private void UpdateLabel()
    {
        if (textComponent is not null && !textComponent.Destroyed) textComponent.text = displayText;
        if (placeholder is not null && !placeholder.Destroyed) placeholder.enabled = _text.Length == 0;
    }

    protected override void Awake() => UpdateLabel();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    // ---- editing ----

    /// <summary>Starts editing: the caret goes to the end of the text.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        EventSystem.For(World).NoteFocus(this);
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField() => EndEdit(false, false);

    internal void EndEdit(bool submit, bool cancel)
    {
        if (!_focused) return;
        _focused = false;
        EventSystem.For(World).NoteUnfocus(this);
        if (cancel) SetText(_textAtFocus, true);
        onEndEdit.Invoke(_text);
        if (submit) onSubmit.Invoke(_text);
    }

    /// <summary>Inserts typed characters at the caret, each checked against the limit and the content type.</summary>
    internal void TypeText(string typed)
    {
        if (!_focused || readOnly || string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder(_text);
        int caret = caretPosition;
        foreach (char ch in typed)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            char c = Validate(sb, caret, ch);
            if (c == '\0') continue;
            sb.Insert(caret, c);
            caret++;
        }
        ReplaceTyped(sb.ToString(), caret);
    }

    internal void Backspace()
    {
        int caret = caretPosition;
        if (!_focused || readOnly || caret == 0) return;
        ReplaceTyped(_text.Remove(caret - 1, 1), caret - 1);
    }

    internal void DeleteForward()
    {
        int caret = caretPosition;
        if (!_focused || readOnly || caret >= _text.Length) return;
        ReplaceTyped(_text.Remove(caret, 1), caret);
    }

    private void ReplaceTyped(string value, int caret)
    {
        bool changed = value != _text;
        _text = value;
        _caret = Math.Clamp(caret, 0, _text.Length);
        UpdateLabel();
        if (changed) onValueChanged.Invoke(_text);
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnSubmit(PointerEventData eventData)
    {
        if (_focused) EndEdit(true, false);
        else ActivateInputField();
    }
}
