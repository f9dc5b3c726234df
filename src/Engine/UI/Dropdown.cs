using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A choice of one text out of a list. A click opens the list under the control, one row per option;
/// a click on a row selects it, closes the list and raises <see cref="OnValueChanged"/> with its index.
/// <see cref="CaptionText"/> shows the selected option's text.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private GameObject? _list;

    public UiEvent<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get; set; }

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float RowHeight { get; set; } = 70f;

    public float FontSize { get; set; } = 32f;
    public Color ListColor { get; set; } = Color.White;
    public Color TextColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public IReadOnlyList<string> Options => _options;

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>Index of the selected option, clamped to the list.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Text of the selected option; empty when there is none.</summary>
    public string SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : "";

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        ShowCaption();
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options under the control.</summary>
    public void Show()
    {
        Hide();
        var list = RectTransform.Create("Dropdown List", Transform);
        list.AnchorMin = new Vector2(0, 0);
        list.AnchorMax = new Vector2(1, 0);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(0, RowHeight * _options.Count);
        list.AnchoredPosition = Vector2.Zero;
        var background = list.GameObject.AddComponent<Image>();
        background.Color = ListColor;
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var row = RectTransform.Create("Item " + _options[i], list.Transform);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(0, RowHeight);
            row.AnchoredPosition = new Vector2(0, -RowHeight * i);
            var face = row.GameObject.AddComponent<Image>();
            face.Color = i == _value ? Color.Lerp(ListColor, new Color(0.6f, 0.8f, 1f), 0.5f) : ListColor;
            var button = row.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                Hide();
                Value = index;
            });
            var label = RectTransform.Create("Label", row.Transform).GameObject.AddComponent<Text>();
            label.Rect.StretchToParent();
            label.Content = _options[i];
            label.FontSize = FontSize;
            label.Color = TextColor;
            label.Alignment = Alignment.MiddleCenter;
            label.RaycastTarget = false;
        }
        _list = list.GameObject;
    }

    public void Hide()
    {
        if (_list is { IsDestroyed: false } list) GameObject.Destroy(list);
        _list = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Set(int value, bool notify)
    {
        value = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
        if (_value == value) return;
        _value = value;
        ShowCaption();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCaption()
    {
        if (CaptionText is { IsDestroyed: false } caption) caption.Content = SelectedText;
    }
}
