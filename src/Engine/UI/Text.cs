using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A text label: its content, size (canvas units), colour, weight, alignment in the rect, wrapping at the
/// rect's width and the simple rich text of <see cref="RichText"/>. A typewriter reveal
/// (<see cref="TypeText"/>) shows the characters one after another; it can be completed at once and
/// says when it is done.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _content = "";
    private float _fontSize = 32f;
    private bool _bold;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private List<TextRun>? _runs;
    private string _plain = "";
    private TextBlock? _block;
    private (float Width, object Measurer, int Version) _blockKey;
    private TextBlock? _unwrapped;
    private (object Measurer, int Version) _unwrappedKey;
    private int _version;
    private Tweener<float>? _typing;

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on. Setting it shows it whole (it ends no typing tween).</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            VisibleCharacters = -1;
            if (_content == value) return;
            _content = value;
            Changed();
        }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    /// <summary>How many characters of the plain text show; -1 shows all.</summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>The content without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureRuns();
            return _plain;
        }
    }

    /// <summary>The part of the plain text that shows now.</summary>
    public string VisibleText => VisibleCharacters < 0 || VisibleCharacters >= PlainText.Length ? PlainText : PlainText[..VisibleCharacters];

    public bool IsTyping => _typing is { IsActive: true };

    /// <summary>Raised when a typewriter reveal ends, by time or by <see cref="CompleteTyping"/>.</summary>
    public event Action? TypingCompleted;

    /// <summary>The lines as laid out at the rect's width (plain text of each).</summary>
    public IReadOnlyList<string> Lines => Layout(Rect.Rect.Width).Lines.Select(l => l.PlainText).ToArray();

    /// <summary>Size of the whole text on one line per line break.</summary>
    public Vector2 PreferredSize => new(PreferredWidth, Unwrapped().Height);

    public float MinWidth => 0f;
    public float PreferredWidth => Unwrapped().Width;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => (_wrap ? Layout(Rect.Rect.Width) : Unwrapped()).Height;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public void CalculateLayoutInput(int axis) { }

    /// <summary>
    /// Puts <paramref name="content"/> in the label and reveals it character by character over
    /// <paramref name="duration"/> seconds, whatever its length (linear unless the tween's ease is changed).
    /// Completing the tween (or <see cref="CompleteTyping"/>) shows it all at once; either way
    /// <see cref="TypingCompleted"/> is raised and the tween's OnComplete runs. Tags are never shown half-typed.
    /// </summary>
    public Tweener<float> TypeText(string content, float duration)
    {
        _typing?.Kill();
        Content = content;
        VisibleCharacters = 0;
        int total = PlainText.Length;
        Tweener<float>? tween = null;
        tween = TweenManager.For(Runtime)
            .To(() => 0f, v => VisibleCharacters = Math.Min(total, (int)MathF.Floor(v + 1e-4f)), total, duration)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                VisibleCharacters = -1;
                TypingCompleted?.Invoke();
            })
            .OnKill(() =>
            {
                if (ReferenceEquals(_typing, tween)) _typing = null;
            });
        _typing = tween;
        return tween;
    }

    /// <summary>Shows the whole text of a running reveal now; does nothing when none runs.</summary>
    public void CompleteTyping()
    {
        if (_typing is { IsActive: true } t) t.Complete();
    }

    protected override void OnDraw(in GraphicDrawContext context)
    {
        var rect = Rect.Rect;
        var block = Layout(rect.Width);
        if (block.Lines.Count == 0) return;
        float scale = context.Scale.Y;
        float px = _fontSize * scale;
        if (px < 0.5f) return;
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block.Height / 2f,
            _ => rect.YMin + block.Height,
        };
        int visible = VisibleCharacters;
        var painter = context.Painter;
        for (int i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            float lineTop = top - i * block.LineHeight;
            float left = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width / 2f,
                _ => rect.XMax - line.Width,
            };
            foreach (var piece in line.Pieces)
            {
                if (visible >= 0 && piece.CharStart >= visible) return;
                var text = visible >= 0 && piece.CharStart + piece.Text.Length > visible ? piece.Text[..(visible - piece.CharStart)] : piece.Text;
                var color = PaintColor(context, piece.Color is { } c ? c with { A = c.A * Color.A } : Color);
                if (color.A <= 0f) continue;
                painter.DrawText(text, context.ToScreen(new Vector2(left + piece.X, lineTop)), px, color, piece.Bold);
            }
        }
    }

    private TextBlock Layout(float width)
    {
        if (!_wrap) return Unwrapped();
        EnsureRuns();
        var measurer = Rect.Ui.TextMeasurer;
        if (_block is not null && _blockKey.Width == width && ReferenceEquals(_blockKey.Measurer, measurer) && _blockKey.Version == _version) return _block;
        _block = TextBlock.Build(_runs!, _fontSize, _lineSpacing, MathF.Max(width, 0f), measurer);
        _blockKey = (width, measurer, _version);
        return _block;
    }

    private TextBlock Unwrapped()
    {
        EnsureRuns();
        var measurer = Rect.Ui.TextMeasurer;
        if (_unwrapped is not null && ReferenceEquals(_unwrappedKey.Measurer, measurer) && _unwrappedKey.Version == _version) return _unwrapped;
        _unwrapped = TextBlock.Build(_runs!, _fontSize, _lineSpacing, float.PositiveInfinity, measurer);
        _unwrappedKey = (measurer, _version);
        return _unwrapped;
    }

    private void EnsureRuns()
    {
        if (_runs is not null) return;
        _runs = UI.RichText.Parse(_content, _richText, _bold);
        _plain = UI.RichText.Plain(_runs);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _runs = null;
        _version++;
        MarkLayoutChanged();
    }
}
