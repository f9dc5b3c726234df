/*
 * Covers the Text component: tag parsing, wrapping, the typewriter and alignment. Label puts a
 * text of chosen width and font size at the canvas centre, and the tests read its properties or
 * draw the canvas into a painter that records the calls. Typing runs on a tween, so those tests
 * advance time through the host and watch both the visible text and the completion callbacks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    private static Text Label(UiScene scene, string content, float width = 1000f, float size = 20f)
    {
        var rt = scene.Rect("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 200));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Content = content;
        return text;
    }

    [Fact]
    public void Rich_text_tags_style_the_text_and_are_not_shown()
    {
        var scene = new UiScene();
        var text = Label(scene, "Gain <color=#ff0000>+5 <b>gems</b></color> now <i>x</i>");

        // The colour and bold tags are removed, while the i tag is not recognised and stays as
        // plain characters.
        Assert.Equal("Gain +5 gems now <i>x</i>", text.PlainText);
        var painter = new HeadlessPainter(1080, 1920);
        scene.Canvas.Draw(painter);
        // A new piece starts wherever the style changes, so "+5 " and "gems" are drawn apart: they
        // share a colour but differ in weight.
        Assert.Equal(new[] { "Gain ", "+5 ", "gems", " now <i>x</i>" }, painter.DrawnTexts);
    }

    [Fact]
    public void Text_wraps_between_words_at_the_rect_width()
    {
        var scene = new UiScene();
        // The headless measure gives 11 units a character at size 20.
        var text = Label(scene, "alpha beta gamma delta", width: 120f);

        // At 11 units a character, ten fit into 120. "alpha beta" takes 110, but "gamma delta"
        // would take 121 and has to break.
        Assert.Equal(new[] { "alpha beta", "gamma", "delta" }, text.Lines);
        Assert.Equal(3 * 24f, text.PreferredHeight, 3);
        // Preferred width is that of the unwrapped text, 22 characters, whatever the rect's width.
        Assert.Equal(22 * 11f, text.PreferredWidth, 3);

        text.Wrap = false;
        Assert.Equal(new[] { "alpha beta gamma delta" }, text.Lines);
    }

    [Fact]
    public void A_typewriter_reveals_over_its_duration_whatever_the_length()
    {
        var scene = new UiScene();
        scene.Host.FrameTime = 0.1f;
        var text = Label(scene, "");
        int completed = 0;
        text.TypingCompleted += () => completed++;

        // The second argument is the time for the whole text, not for a character. Tags do not
        // count: half of the 11 visible characters is 5.5, which shows the five of "Hello".
        var tween = text.TypeText("<b>Hello</b> there", 1f);
        scene.Host.StepSeconds(0.5f);

        Assert.True(text.IsTyping);
        Assert.Equal("Hello", text.VisibleText);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal("Hello there", text.VisibleText);
        Assert.False(text.IsTyping);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_typewriter_completed_at_once_shows_everything_and_reports_it_once()
    {
        var scene = new UiScene();
        var text = Label(scene, "");
        int completed = 0, onComplete = 0;
        text.TypingCompleted += () => completed++;
        text.TypeText("A long line of the dialog", 1f).OnComplete(() => onComplete++);
        scene.Host.StepSeconds(0.2f);
        // Makes sure typing is still under way, so that CompleteTyping has something to finish.
        Assert.NotEqual(text.PlainText, text.VisibleText);

        // The second call and the extra second, which passes the tween's planned end, must not
        // report completion again.
        text.CompleteTyping();
        text.CompleteTyping();
        scene.Host.StepSeconds(1f);

        Assert.Equal("A long line of the dialog", text.VisibleText);
        Assert.Equal((1, 1), (completed, onComplete));
    }

    [Fact]
    public void Killing_the_texts_tweens_stops_typing_and_new_content_shows_whole()
    {
        var scene = new UiScene();
        var text = Label(scene, "");
        int completed = 0;
        text.TypingCompleted += () => completed++;
        text.TypeText("Something to say", 1f);
        scene.Host.StepSeconds(0.3f);

        // Killing differs from completing: typing ends, but TypingCompleted is not raised.
        text.KillTweens();
        text.Content = "";
        text.Content = "Next";

        Assert.False(text.IsTyping);
        Assert.Equal("Next", text.VisibleText);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Alignment_places_lines_in_the_rect()
    {
        var scene = new UiScene();
        var text = Label(scene, "ab", width: 200f, size: 20f);
        text.Alignment = Alignment.MiddleCenter;
        var painter = new PositionPainter();

        // The painter receives the upper left corner of the line, hence half its width and height
        // are taken off the centre.
        scene.Canvas.Draw(painter);

        // "ab" is 22 wide and 24 high, centred in a 200 x 200 rect at the screen centre.
        Assert.Equal(new Vector2(540 - 11, 960 - 12), painter.Positions.Single());
    }

    /// <summary>
    /// Records where text is drawn and drops the other drawing calls. Measuring goes to a
    /// HeadlessPainter, because alignment needs real line sizes to work out the position.
    /// </summary>
    private sealed class PositionPainter : IOverlayPainter
    {
        private readonly HeadlessPainter _measure = new(1080, 1920);
        public List<Vector2> Positions { get; } = new();
        public int ScreenWidth => 1080;
        public int ScreenHeight => 1920;
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color, bool strip = false) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint) { }
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => Positions.Add(position);
        public Vector2 MeasureText(string text, float size, bool bold = false) => _measure.MeasureText(text, size, bold);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
