/*
 * Turns UI text with optional markup into measured lines ready to draw. RichText.Parse strips the
 * tags and yields runs of one style each; TextBlock.Build cuts those runs into words and spaces,
 * measures them with the painter it is given and places them from left to right. Each finished
 * line passes through EndLine, which trims, merges and stores it. A character index into the
 * tag-free text travels with the pieces, so each can be traced back to the string that
 * RichText.Plain returns.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A stretch of text in one style.</summary>
internal readonly record struct TextRun(string Text, Color? Color, bool Bold);

/// <summary>
/// The rich text the UI understands: <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa) … <c>&lt;/color&gt;</c>
/// and <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>, nested freely. Anything else that looks like a tag is text.
/// </summary>
internal static class RichText
{
    public static List<TextRun> Parse(string text, bool rich, bool bold)
    {
        var runs = new List<TextRun>();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, null, bold));
            return runs;
        }

        var colors = new Stack<Color>();
        int boldDepth = 0;
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            // A '<' that opens no known tag is appended as one character and scanning resumes
            // right after it, so in "a < b <b>c" the first '<' stays text and the later tag still
            // works.
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag))
            {
                // Flushed before the style changes, so the text gathered so far keeps the style it
                // was read under.
                Flush();
                switch (tag.Kind)
                {
                    case TagKind.BoldOpen: boldDepth++; break;
                    // A closing tag with nothing open is swallowed without effect; a tag left open
                    // lasts to the end of the text.
                    case TagKind.BoldClose: if (boldDepth > 0) boldDepth--; break;
                    case TagKind.ColorOpen: colors.Push(tag.Color); break;
                    case TagKind.ColorClose: if (colors.Count > 0) colors.Pop(); break;
                }
                i = end;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0) return;
            // The innermost open colour wins; null means no colour tag is open. Bold tags can add
            // to the bold argument but not switch it off.
            runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, bold || boldDepth > 0));
            current.Clear();
        }
    }

    public static string Plain(List<TextRun> runs)
    {
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private enum TagKind { BoldOpen, BoldClose, ColorOpen, ColorClose }

    private readonly record struct Tag(TagKind Kind, Color Color);

    /// <summary>
    /// Expects '&lt;' at start. For "&lt;b&gt;" at 0, close is 2 and end is 3, the index just past
    /// the tag. The end value means something only when the result is true.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        end = 0;
        tag = default;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        end = close + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldOpen, default); return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldClose, default); return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.ColorClose, default); return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body["color=".Length..].Trim().Trim('"').Trim('\'');
            // The lengths include the '#': six digits make 7, eight make 9.
            if (value.Length > 0 && value[0] == '#' && (value.Length == 7 || value.Length == 9) && IsHex(value[1..])
                && Color.TryFromHex(value.ToString(), out var color))
            {
                tag = new Tag(TagKind.ColorOpen, color);
                return true;
            }
        }
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/// <summary>A laid-out block of text: lines of styled pieces, positions in the text's own units from the top left.</summary>
internal sealed class TextBlock
{
    public List<TextLine> Lines { get; } = new();
    public float Width { get; set; }
    public float LineHeight { get; set; }
    public float Height => Lines.Count * LineHeight;

    /// <summary>
    /// Lays <paramref name="runs"/> out in lines no wider than <paramref name="maxWidth"/> (breaking
    /// between words; a word longer than a line stands on a line of its own) and at every line break.
    /// </summary>
    public static TextBlock Build(List<TextRun> runs, float size, float lineSpacing, float maxWidth, IOverlayPainter measurer)
    {
        // One sample in the regular weight sets the height of all lines, empty ones included.
        var block = new TextBlock { LineHeight = measurer.MeasureText("Ag", size).Y * lineSpacing };
        var line = new TextLine();
        float x = 0f;
        int charIndex = 0;
        // True while the current line began by wrapping, not by '\n'; spaces that open the text or
        // follow a '\n' are kept.
        bool wrapped = false;
        foreach (var run in runs)
        {
            int i = 0;
            var s = run.Text;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    block.EndLine(line, x);
                    line = new TextLine();
                    x = 0f;
                    wrapped = false;
                    i++;
                    charIndex++;
                    continue;
                }
                bool space = s[i] == ' ';
                int j = i;
                while (j < s.Length && s[j] != '\n' && (s[j] == ' ') == space) j++;
                // A token stays within its run, so a word that changes style midway is measured in
                // parts and may break between them.
                var token = s[i..j];
                float w = measurer.MeasureText(token, size, run.Bold).X;
                // With maxWidth 100 and x at 60, a word of 40 stays and one of 41 wraps. The x > 0
                // test keeps an overlong word from wrapping forever onto empty lines, and the
                // small margin absorbs float rounding.
                if (!space && x > 0f && x + w > maxWidth + 0.01f)
                {
                    block.EndLine(line, x);
                    line = new TextLine();
                    x = 0f;
                    wrapped = true;
                }
                // The space at which a line was broken does not start the next line.
                if (!(space && wrapped && line.Pieces.Count == 0))
                {
                    line.Add(new TextPiece(token, x, w, run.Color, run.Bold, charIndex));
                    x += w;
                }
                // Counts dropped spaces too, otherwise later pieces would point at the wrong
                // characters.
                charIndex += token.Length;
                i = j;
            }
        }
        // Runs even with nothing pending, so empty text gives one empty line and a final '\n' adds
        // another.
        block.EndLine(line, x);
        return block;
    }

    /// <summary>
    /// Trimming must precede merging, which would fold a trailing space into its word. A word 20
    /// wide followed by a space of 5 arrives with width 25 and is stored with 20.
    /// </summary>
    private void EndLine(TextLine line, float width)
    {
        // Trailing spaces take no room at the end of a line.
        while (line.Pieces.Count > 0 && line.Pieces[^1].Text.Trim().Length == 0)
        {
            width = line.Pieces[^1].X;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
        }
        line.Width = width;
        line.MergePieces();
        Lines.Add(line);
        Width = MathF.Max(Width, width);
    }
}

internal sealed class TextLine
{
    public List<TextPiece> Pieces { get; } = new();
    public float Width { get; set; }

    public string PlainText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var p in Pieces) sb.Append(p.Text);
            return sb.ToString();
        }
    }

    public void Add(TextPiece piece) => Pieces.Add(piece);

    /// <summary>Joins neighbouring pieces of one style whose text follows on, so a line draws in few calls.</summary>
    public void MergePieces()
    {
        // Goes backwards so that removals don't shift unvisited pieces and a joined piece can join
        // its left neighbour in turn.
        for (int i = Pieces.Count - 1; i > 0; i--)
        {
            var a = Pieces[i - 1];
            var b = Pieces[i];
            if (a.Color != b.Color || a.Bold != b.Bold || a.CharStart + a.Text.Length != b.CharStart) continue;
            // Keeps the left piece's X and CharStart; the widths are summed, not measured again.
            Pieces[i - 1] = a with { Text = a.Text + b.Text, Width = a.Width + b.Width };
            Pieces.RemoveAt(i);
        }
    }
}

internal readonly record struct TextPiece(string Text, float X, float Width, Color? Color, bool Bold, int CharStart)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Text}@{X}");
}
