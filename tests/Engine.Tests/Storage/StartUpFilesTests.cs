/*
 * Checks the files dealt with around the start of a run: the data folders, the run's log and an
 * output file asked for in advance. Problems with paths must come out as plain sentences that name
 * the obstacle. The log keeps the last run that got past start-up, however many failed starts
 * follow it.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class StartUpFilesTests
{
    [Theory]
    [InlineData("", "'{0}' is a file, not a folder")]
    [InlineData("data", "'{0}/data' is a file, not a folder")]
    [InlineData("logs", "'{0}/logs' is a file, not a folder")]
    public void A_data_folder_that_a_file_stands_in_the_way_of_is_said_in_plain_words(string file, string said)
    {
        using var temp = new TempFolder();
        var root = Path.Combine(temp.Path, "ws");
        // An empty name puts the file in place of the data root itself; otherwise it takes the
        // place of a folder inside the root.
        if (file == "") File.WriteAllText(root, "");
        else temp.Write(Path.Combine("ws", file), "");
        var paths = new AppPaths(root);

        var error = Assert.ThrowsAny<IOException>(() => paths.EnsureCreated());

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, said, root), paths.DescribeFailure(error));
    }

    [Fact]
    public void The_log_of_a_run_that_got_past_start_up_is_kept_and_a_failed_starts_log_is_not()
    {
        using var temp = new TempFolder();
        string path = temp.File("logs/Waystation.log"), previous = temp.File("logs/Waystation.previous.log");

        // Plays one whole run. The sink is disposed when the call returns, so the next run can
        // open or move the same log file.
        void Run(string line, bool started)
        {
            var log = new Logger();
            using var sink = RunLog.Open(path, log);
            log.Info(line);
            if (started) RunLog.MarkStarted(log);
            else log.Error("Cannot open the display");
        }

        Run("good run", started: true);
        Run("second good run", started: true);
        Run("failed start", started: false);
        // Opening the second run moved the first log to the previous one, and opening the third
        // did the same with the second. The failed start stays in the current log.
        Assert.Contains("second good run", File.ReadAllText(previous));
        Assert.Contains("Cannot open the display", File.ReadAllText(path));

        // Another failed start overwrites the failed log and leaves the good one where it is.
        Run("failed again", started: false);
        Assert.Contains("second good run", File.ReadAllText(previous));
        Assert.DoesNotContain("failed start", File.ReadAllText(path));
        Run("third good run", started: true);
        Run("fourth", started: true);
        // The third good run replaced the failed log without keeping it, and was itself kept when
        // the fourth run opened.
        Assert.Contains("third good run", File.ReadAllText(previous));
    }

    [Fact]
    public void An_output_file_is_checked_before_the_run_in_plain_words()
    {
        using var temp = new TempFolder();
        var blocker = temp.Write("blocker", "");

        // Null means the file can be written. The check creates missing folders on the way but, as
        // the next lines show, leaves no trial file behind.
        Assert.Null(OutputFile.WhyNotWritable(temp.File("shots/new/out.png")));
        Assert.True(Directory.Exists(temp.File("shots/new")));
        Assert.Empty(Directory.GetFiles(temp.File("shots/new")));
        Assert.Equal("that is a folder", OutputFile.WhyNotWritable(temp.Path));
        Assert.Equal($"'{blocker}' is a file, not a folder", OutputFile.WhyNotWritable(Path.Combine(blocker, "out.png")));
    }
}
