using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Golden;

/// <summary>Whole autoplayed days print exactly the kept results: a change meant to leave the game alone (speed, looks) must not move them.</summary>
public class DayGoldenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_autoplayed_days_print_the_kept_lines_byte_for_byte(int seed)
    {
        var result = ShopfloorProcess.Run(["--headless", "--days", "5", "--autoplay", "--seed", seed.ToString(), "--json"], timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Golden.Check($"days-seed{seed}.jsonl", result.StandardOutput);
    }
}
