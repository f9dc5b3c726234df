using Engine.Input;

namespace Engine.UI;

/// <summary>What an <see cref="InputField"/> lets the player type.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and one leading minus sign.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text box. A click gives it the keyboard; a press anywhere else takes it away. While it has
/// the keyboard, typed characters that its content type allows are appended and Backspace removes the
/// last one; every change raises <see cref="OnValueChanged"/> with the new text, which
/// <see cref="TextComponent"/> shows (or <see cref="Placeholder"/> while the text is empty).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private Text? _textComponent;

    public UiEvent<string> OnValueChanged { get; } = new();

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _text;
        set => Set(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsFocused = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        var input = Runtime.Input;
        if (input.PointerDown && !IsPointerOver(input))
        {
            IsFocused = false;
            return;
        }
        var next = _text;
        foreach (char c in input.TypedText)
            if (Allows(next, c)) next += c;
        if (input.IsKeyPressed(Key.Backspace) && next.Length > 0) next = next[..^1];
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape)) IsFocused = false;
        if (next != _text) Text = next;
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="current"/> in this field.</summary>
    public bool Allows(string current, char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            _ => true,
        };
    }

    private bool IsPointerOver(InputState input) => Rect.ScreenRect.Contains(input.PointerPosition);

    private void Set(string value, bool notify)
    {
        if (_text == value) return;
        _text = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (_textComponent is { IsDestroyed: false } label) label.Content = _text;
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
