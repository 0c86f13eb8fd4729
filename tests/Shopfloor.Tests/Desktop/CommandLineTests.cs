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

    [Fact]
    public void Help_and_version_answer_and_exit_0()
    {
        var help = ShopfloorProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--save-dir", "--seed", "--verbose", "--headless", "--frames", "--screenshot" })
            Assert.Contains(option, help.StandardOutput);

        var version = ShopfloorProcess.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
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
    public void A_broken_save_is_moved_aside_and_the_game_still_runs()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-broken-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "progress.db"), "this is not a database");
            var result = ShopfloorProcess.Run(new[] { "--headless", "--frames", "60", "--save-dir", dir.FullName });
            Assert.True(result.ExitCode == 0, result.StandardError);
            Assert.Contains("progress.db.broken-", result.StandardError);
            Assert.Single(Directory.GetFiles(dir.FullName, "progress.db.broken-*"));
            Assert.NotEqual("this is not a database", File.ReadAllText(Path.Combine(dir.FullName, "progress.db")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
