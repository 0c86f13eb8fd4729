/*
 * Tests the option rules without starting a game: CommandLine.Run is called in this process with a
 * callback in place of the launch. The callback keeps the options it receives, which shows whether
 * the launch was reached and with what. Error text is caught by swapping Console.Error for a
 * StringWriter.
 */
using Shopfloor.Desktop;

namespace Shopfloor.Tests.Desktop;

public class DayOptionTests
{
    [Theory]
    [InlineData("--headless --days 5", null)]
    [InlineData("--headless --days 1 --autoplay --json --seed 4", null)]
    [InlineData("--headless --frames 60", null)]
    [InlineData("--days 5", "--days needs --headless.")]
    [InlineData("--days 5 --autoplay", "--days needs --headless.")]
    [InlineData("--headless --days 0", "--days takes a number of days, 1 or more.")]
    [InlineData("--headless --days -2", "--days takes a number of days, 1 or more.")]
    [InlineData("--headless --frames 60 --autoplay", "--autoplay needs --days N.")]
    [InlineData("--headless --frames 60 --json", "--json needs --days N.")]
    [InlineData("--autoplay", "--autoplay needs --days N.")]
    [InlineData("--headless --json", "--json needs --days N.")]
    [InlineData("--headless --days 2 --frames 60", "--days and --frames do not go together; give one of them.")]
    [InlineData("--headless", "--headless needs --frames N or --days N (how long to run).")]
    public void A_bad_combination_of_day_options_prints_what_is_wrong_and_the_usage_and_exits_2(string line, string? problem)
    {
        // Stays null unless the callback runs, which is how a refused command line is told from an
        // accepted one.
        LaunchOptions? launched = null;
        var error = new StringWriter();
        var previous = Console.Error;
        int code;
        try
        {
            Console.SetError(error);
            code = CommandLine.Run(line.Split(' '), o =>
            {
                launched = o;
                return 0;
            });
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even if Run throws.
            Console.SetError(previous);
        }
        // A null problem marks a valid line: it must launch and pass on the callback's 0.
        if (problem == null)
        {
            Assert.Equal(0, code);
            Assert.NotNull(launched);
            return;
        }
        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Null(launched);
        Assert.StartsWith($"shopfloor: {problem}", error.ToString());
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void The_day_options_reach_the_launch()
    {
        LaunchOptions? launched = null;
        int code = CommandLine.Run(["--headless", "--days", "3", "--autoplay", "--json", "--seed", "9", "--save-dir", "here"], o =>
        {
            launched = o;
            return 7;
        });
        // 7 is neither success nor the usage code, so it can only have come from the callback.
        Assert.Equal(7, code);
        // Compared by value as a whole, so an option that was not given but changed anyway fails
        // too.
        Assert.Equal(new LaunchOptions { Headless = true, Days = 3, Autoplay = true, Json = true, Seed = 9, SaveDir = "here" }, launched);
    }
}
