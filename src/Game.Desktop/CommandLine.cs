/*
 * Turns the program's arguments into one immutable record. Parse walks the list from left to
 * right, and each option replaces the record with a copy that holds one more setting. Number, size
 * and folder values pass through small helpers, which throw ArgumentException naming the option
 * when the text does not fit. A nullable property left at null means the option was not given, so
 * the reader of the record can apply its own default.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>The options of the executable.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Demo { get; init; }
    /// <summary>
    /// Width and Height come only from --size, so after parsing they are either both set or both
    /// null.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool ShowHelp { get; init; }
    public string? Quality { get; init; }
    public int? Boxes { get; init; }
    public bool Uncapped { get; init; }
    public bool Verbose { get; init; }

    /// <summary>
    /// Written by hand beside the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Waystation: run a town of roadside service stations.

        Usage: Waystation [options]
          --headless            run without a window (for tests, benchmarks and CI)
          --frames N            stop after N frames
          --seconds S           stop after S seconds (at most a year)
          --data-dir DIR        keep save files, preferences, caches and logs in DIR
          --screenshot FILE     write the last frame of a windowed run to FILE (PNG)
          --size WxH            window size in pixels (default: 720x1280; any size is shrunk to fit the screen)
          --demo NAME           open a demo scene of the engine instead of the game (--demo list shows them)
          --quality LEVEL       the demo's quality level: Low, Medium or High (default High)
          --boxes N             how many boxes the bench demo draws (default 200)
          --uncapped            draw as fast as possible, whatever frame rate the game asks for (for measuring)
          --verbose             print the log's info lines on the console too (they are always in the log file)
          --help                show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index onto the value, so the loop's next step lands on the
            // option after it. With "--frames 5 --verbose", i goes from 0 to 1 here and then to 2.
            // Call it once per option, since a second call would swallow the next argument.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"Option {arg} needs a value.");
                return args[++i];
            }

            // Only the matching arm runs, so flags consume no value. Names are case-sensitive, and
            // a repeated option keeps its last value.
            result = arg switch
            {
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => result with { Seconds = PositiveDouble(arg, Value()) },
                "--data-dir" => result with { DataDir = Folder(arg, Value()) },
                "--screenshot" => result with { Screenshot = Value() },
                "--demo" => result with { Demo = Value() },
                "--size" => WithSize(result, Value()),
                "--quality" => result with { Quality = Value() },
                "--boxes" => result with { Boxes = PositiveInt(arg, Value()) },
                "--uncapped" => result with { Uncapped = true },
                "--verbose" => result with { Verbose = true },
                "--help" or "-h" => result with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'. Try --help."),
            };
        }
        // Checked after the loop, so the two options conflict in either order.
        if (result.Headless && result.Screenshot is not null)
            throw new ArgumentException("--screenshot needs a window: a --headless run draws nothing to write.");
        return result;
    }

    private static CommandLine WithSize(CommandLine c, string value)
    {
        // "720x1280" gives two parts, "720" one and "1x2x3" three. "720x" also gives two, but
        // PositiveInt then rejects the empty second one.
        var parts = value.Split('x', 'X');
        if (parts.Length != 2) throw new ArgumentException($"--size wants WxH, not '{value}'.");
        return c with { Width = PositiveInt("--size", parts[0]), Height = PositiveInt("--size", parts[1]) };
    }

    /// <summary>
    /// Text that is too large for an int fails TryParse and gets the same error as zero, a negative
    /// number or "5.0".
    /// </summary>
    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} wants a positive whole number, not '{value}'.");

    /// <summary>The longest run a number of seconds may ask for: a year, far past any run and far inside what a clock can count.</summary>
    public const double LongestSeconds = 365d * 24 * 60 * 60;

    /// <summary>
    /// Accepts fractions and exponents, so "1e3" is 1000 seconds. NaN fails the comparison with
    /// zero and infinity fails the upper bound, so neither gets through.
    /// </summary>
    private static double PositiveDouble(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && n > 0 && n <= LongestSeconds
            ? n
            : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"{option} wants a positive number of seconds up to {LongestSeconds} (a year), not '{value}'."));

    // An empty name would silently fall back to the user's real data folder.
    private static string Folder(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"Option {option} needs a folder name, not an empty one.") : value;
}
