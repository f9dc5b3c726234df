/*
 * Checks the easing curves used by tweens and the reading of their names. A curve maps progress
 * from 0 to 1 onto an eased value, which may leave that range on the way but must begin at 0 and
 * end at 1.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // Reference values worked out by hand from the textbook form of each curve.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.866025f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    public void Curves_give_their_textbook_values(Ease ease, float t, float expected)
    {
        // For example, InQuad at 0.5 is 0.5² = 0.25, and OutQuad mirrors it to 0.75. The back and
        // elastic curves go below 0 or above 1 in between, so results must not be clamped.
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        // Going through the enum itself means a newly added curve is checked without touching this
        // test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
            // Just before the end the value must already be close to 1, so a curve cannot pass by
            // jumping there at exactly 1.
            Assert.Equal(1f, Eases.Evaluate(ease, 0.99999f), 2);
        }
    }

    [Theory]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("out-back", Ease.OutBack)]
    [InlineData("in_out_cubic", Ease.InOutCubic)]
    [InlineData("linear", Ease.Linear)]
    public void Names_from_data_files_are_read(string name, Ease expected)
    {
        // Case, hyphens and underscores make no difference to the name.
        Assert.Equal(expected, Eases.Parse(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Wobble")]
    [InlineData("7")]
    public void Unknown_names_are_refused(string name)
    {
        // "7" matters because .NET's own enum parsing accepts numbers as text, which would let a
        // bare number through as a curve.
        Assert.False(Eases.TryParse(name, out _));
    }
}
