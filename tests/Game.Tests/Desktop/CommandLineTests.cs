/*
 * Runs CommandLine.Parse directly, without starting a game: a theory feeds it one bad option at a
 * time and reads the exception's text, and a fact feeds it values that must pass.
 */
using Game.Desktop;

namespace Game.Tests.Desktop;

/// <summary>The executable's options: what is refused with a message before anything starts.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The upper limit is 365 days of 86400 seconds, 31536000, so 31536001 is one past it.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "NaN", "--seconds wants a positive number of seconds")]
    [InlineData("--seconds", "Infinity", "--seconds wants a positive number of seconds")]
    [InlineData("--seconds", "-Infinity", "--seconds wants a positive number of seconds")]
    [InlineData("--seconds", "1e308", "--seconds wants a positive number of seconds")]
    [InlineData("--seconds", "31536001", "--seconds wants a positive number of seconds")]
    [InlineData("--seconds", "0", "--seconds wants a positive number of seconds")]
    [InlineData("--data-dir", "", "Option --data-dir needs a folder name")]
    [InlineData("--data-dir", "   ", "Option --data-dir needs a folder name")]
    public void A_value_that_cannot_be_meant_is_refused_with_a_message(string option, string value, string message)
    {
        var refused = Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, value]));

        Assert.StartsWith(message, refused.Message, StringComparison.Ordinal);
        // A blank value would be invisible if quoted, so the message has to say "empty"; other
        // values are repeated as typed.
        Assert.Contains(value.Trim().Length == 0 ? "empty" : value, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Seconds_up_to_a_year_and_a_named_folder_are_taken()
    {
        var options = CommandLine.Parse(["--seconds", "31536000", "--data-dir", "/tmp/ws"]);

        Assert.Equal((31536000d, "/tmp/ws"), (options.Seconds, options.DataDir));
    }
}
