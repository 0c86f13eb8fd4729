/*
 * Starts the built program as a separate process and judges it from outside, by exit code,
 * standard output, standard error and the files it leaves. Bad arguments must end in the usage
 * text and the usage exit code, while help and version must answer and exit 0. The headless runs
 * play real frames or days in a temporary save folder, which is deleted in a finally block even
 * when an assertion fails. The help text is also compared with the README's table, so the two have
 * to be changed together.
 */
using Shopfloor.Desktop;
using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "out.png")]
    [InlineData("--frames", "5", "--screenshot", "out.bmp")]
    [InlineData("--frames", "-3")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        var result = ShopfloorProcess.Run(args);
        Assert.Equal(CommandLine.UsageExitCode, result.ExitCode);
        Assert.Contains("Usage:", result.StandardError);
        Assert.StartsWith("shopfloor: ", result.StandardError);
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "-1")]
    [InlineData("--frames", "1.5")]
    [InlineData("--days", "ten")]
    [InlineData("--days", "99999999999")]
    public void A_bad_number_is_told_in_plain_words_without_a_type_name(string option, string value)
    {
        // No run length is given in the --seed rows, which is an error of its own. The number must
        // therefore be reported before the combination of options is judged. 99999999999 is all
        // digits but exceeds an int's 2147483647, so overflow needs the same plain message.
        var result = ShopfloorProcess.Run(new[] { "--headless", option, value });
        Assert.Equal(CommandLine.UsageExitCode, result.ExitCode);
        string first = result.StandardError.Split('\n')[0];
        Assert.StartsWith($"shopfloor: {option} takes a whole number", first);
        Assert.Contains($"\"{value}\"", first);
        // Searches the whole error output, not just its first line, for type names such as
        // System.Int32 that an exception message could bring in.
        Assert.DoesNotContain("System.", result.StandardError);
    }

    [Fact]
    public void Help_lists_every_control_of_the_readme_under_a_controls_heading()
    {
        var help = ShopfloorProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        int heading = help.StandardOutput.IndexOf("\nControls:\n", StringComparison.Ordinal);
        Assert.True(heading > 0, help.StandardOutput);
        // Cutting at the heading keeps an input named earlier in the help from satisfying the
        // checks below.
        string controls = help.StandardOutput[heading..];

        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        string table = readme[readme.IndexOf("## Controls", StringComparison.Ordinal)..];
        // The table runs from the heading to the first blank line after the separator row. The
        // search needs plain \n line ends in the README, and a missing heading or row makes the
        // slicing throw, which fails the test.
        table = table[..table.IndexOf("\n\n", table.IndexOf("| --- |", StringComparison.Ordinal), StringComparison.Ordinal)];
        // Skips four lines: heading, blank line, column titles and separator. Each row starts with
        // a pipe, so element 0 of the split is empty and element 1 is the first cell.
        var inputs = table.Split('\n').Skip(4).Select(row => row.Split('|')[1].Trim()).ToList();
        // Guards against a parse that finds few or no rows, which would let the loop below pass
        // without checking much.
        Assert.True(inputs.Count >= 10, table);
        foreach (var input in inputs) Assert.Contains("\n  " + input + "  ", controls);
        // Equal sequences also fix the order: the README rows must follow Controls.All.
        Assert.Equal(inputs, Controls.All.Select(c => c.Input));
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file. Parent is
        // null above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shopfloor.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above the tests");
    }

    [Fact]
    public void Help_and_version_answer_and_exit_0()
    {
        var help = ShopfloorProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--save-dir", "--seed", "--verbose", "--headless", "--frames", "--screenshot" })
            Assert.Contains(option, help.StandardOutput);

        var version = ShopfloorProcess.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
        // The pattern has no end anchor, so a suffix after the three numbers, as in 1.2.3-beta, is
        // accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.StandardOutput.Trim());
    }

    [Fact]
    public void Headless_frames_run_the_game_and_save_into_the_given_folder()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-headless-");
        try
        {
            var result = ShopfloorProcess.Run(new[] { "--headless", "--frames", "600", "--seed", "3", "--save-dir", dir.FullName, "--verbose" });
            Assert.True(result.ExitCode == 0, result.StandardError);
            Assert.Contains("======= load Main: ", result.StandardError);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "progress.db")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Headless_days_log_their_peak_memory_beside_the_day_lines_not_among_them()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-peak-");
        try
        {
            var result = ShopfloorProcess.Run(["--headless", "--days", "1", "--autoplay", "--json", "--seed", "3", "--save-dir", dir.FullName, "--verbose"], timeoutSeconds: 300);
            Assert.True(result.ExitCode == 0, result.StandardError);
            // Expects exactly one decimal and a dot, whatever the machine's culture; the number is
            // parsed with the invariant culture to match.
            var peak = System.Text.RegularExpressions.Regex.Match(result.StandardError, @"memory: peak ([0-9]+\.[0-9]) MB");
            Assert.True(peak.Success, result.StandardError);
            // A process of this game holds tens of megabytes: bytes or kilobytes misread as megabytes would not land here.
            Assert.InRange(double.Parse(peak.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 10, 4096);
            var lines = result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Standard output must hold the day's JSON line and nothing else, so that a reader can
            // parse it line by line; the memory figure goes to standard error.
            Assert.Single(lines);
            Assert.StartsWith("{", lines[0]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_broken_save_is_moved_aside_and_the_game_still_runs()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-broken-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "progress.db"), "this is not a database");
            var result = ShopfloorProcess.Run(new[] { "--headless", "--frames", "60", "--save-dir", dir.FullName });
            Assert.True(result.ExitCode == 0, result.StandardError);
            Assert.Contains("progress.db.broken-", result.StandardError);
            // Exactly one copy is set aside, and the next check shows that progress.db itself no
            // longer holds the bad text.
            Assert.Single(Directory.GetFiles(dir.FullName, "progress.db.broken-*"));
            Assert.NotEqual("this is not a database", File.ReadAllText(Path.Combine(dir.FullName, "progress.db")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
