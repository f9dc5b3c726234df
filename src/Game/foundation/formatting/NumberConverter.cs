using System.Globalization;

namespace NumberConverterSystem;

/// <summary>
/// Prints amounts of money and rewards with a thousands suffix (1500 prints as 1.5k). The text is for
/// the screen, so it uses the player's culture; anything written to a file or a log must not use it.
/// </summary>
public static class NumberConverter
{
    private static List<string>? formats;

    private static List<string> Formats => formats ??= new List<string> { "", "k", "m", "b", "t", "qa", "qi", "se" };

    public static string Format(double value) => FormatFor(value, CultureInfo.CurrentCulture);

    /// <summary>The same text in a given culture, for callers (and tests) that name it.</summary>
    public static string FormatFor(double value, IFormatProvider culture)
    {
        var suffixes = Formats;
        double a = value;
        int i = 0;
        // Stops at the last suffix: larger amounts print as thousands of "se", and an infinity ends the loop.
        while (a >= 1000 && i < suffixes.Count - 1)
        {
            a /= 1000;
            i++;
        }

        string suffix = suffixes[i];
        string number;
        if (suffix.Length == 0)
        {
            // A small negative amount rounds to a bare zero, never to "-0".
            if (Math.Round(a, MidpointRounding.AwayFromZero) == 0) a = 0;
            number = a.ToString("0", culture);
        }
        else
        {
            number = a.ToString("0.##", culture);
        }
        return string.Format(culture, "{0}{1}", number, suffix);
    }
}
