/*
 * Checks how `NumberConverter` shortens amounts with suffixes, both for a culture passed in and
 * for the current one.
 */
using System.Globalization;
using NumberConverterSystem;

namespace Game.Tests.Formatting;

public class NumberConverterTests
{
    /// <summary>
    /// Halves round away from zero (2.5 gives 3), and negative amounts get no suffix. The suffix is
    /// chosen before rounding: 999999 becomes 999.999k and prints as 1000k, not 1m. Past the last
    /// suffix the number itself grows, so 1e24 is 1000se.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(950, "950", "950")]
    [InlineData(999.5, "1000", "1000")]
    [InlineData(2.5, "3", "3")]
    [InlineData(-2500, "-2500", "-2500")]
    [InlineData(-0.4, "0", "0")]
    [InlineData(1000, "1k", "1k")]
    [InlineData(1500, "1.5k", "1,5k")]
    [InlineData(1234567, "1.23m", "1,23m")]
    [InlineData(999999, "1000k", "1000k")]
    [InlineData(1000000, "1m", "1m")]
    [InlineData(2.5e9, "2.5b", "2,5b")]
    [InlineData(7.125e12, "7.13t", "7,13t")]
    [InlineData(1e15, "1qa", "1qa")]
    [InlineData(1e18, "1qi", "1qi")]
    [InlineData(1e21, "1se", "1se")]
    [InlineData(1e24, "1000se", "1000se")]
    public void Prints_amounts_with_suffixes_in_the_players_culture(double value, string english, string german)
    {
        Assert.Equal(english, NumberConverter.FormatFor(value, CultureInfo.GetCultureInfo("en-US")));
        Assert.Equal(german, NumberConverter.FormatFor(value, CultureInfo.GetCultureInfo("de-DE")));
    }

    [Fact]
    public void Uses_the_current_culture_and_ends_for_an_infinite_amount()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1,5k", NumberConverter.Format(1500));
            // Dividing infinity never makes it smaller, so the scaling has to stop at the last
            // suffix.
            Assert.EndsWith("se", NumberConverter.Format(double.PositiveInfinity));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread don't inherit
            // German formatting.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
