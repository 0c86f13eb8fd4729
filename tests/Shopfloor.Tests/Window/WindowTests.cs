/*
 * Runs the built game from start to exit and judges it by what it leaves behind: the exit code,
 * the error text, a screenshot and the save file. Each test uses its own temporary folder, deleted
 * even on failure, and limits the run with --frames. The two that need a window skip without a
 * display; the third removes the display variables from the child and so runs on any machine.
 */
namespace Shopfloor.Tests.Window;

public class WindowTests
{
    [SkippableFact]
    public void A_real_window_shows_the_store_after_the_loading_screen()
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("shopfloor-window-");
        try
        {
            var png = Path.Combine(dir.FullName, "out.png");
            var result = ShopfloorProcess.Run(new[] { "--frames", "180", "--screenshot", png, "--save-dir", Path.Combine(dir.FullName, "save") });
            // Checked before the screenshot is opened, so a failed start reports the game's own
            // error text instead of a missing file.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
            var image = PngImage.Load(png);
            Assert.Equal((720, 900), (image.Width, image.Height));

            // A real picture: several colours, none of them covering most of the window.
            var colours = new Dictionary<int, int>();
            int samples = 0;
            // Every third pixel both ways gives 240 * 300 = 72,000 samples, enough to judge the
            // colour spread.
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    // Keeps the top five bits of each channel, so near shades count as one colour:
                    // (255, 128, 0) becomes 31, 16, 0 and the key 32256. Slight shading therefore
                    // cannot reach the six colours on its own as easily.
                    int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                    colours[key] = colours.GetValueOrDefault(key) + 1;
                    samples++;
                }
            Assert.True(colours.Count >= 6, $"the screenshot has only {colours.Count} distinct colours");
            // With 72,000 samples the commonest colour must stay below 50,400, which rules out a
            // blank or nearly blank window.
            Assert.True(colours.Values.Max() < samples * 0.7, "one colour covers most of the screenshot");
            Assert.True(File.Exists(Path.Combine(dir.FullName, "save", "progress.db")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void Verbose_says_once_how_long_the_start_took_until_the_store_was_drawn()
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("shopfloor-window-");
        try
        {
            var result = ShopfloorProcess.Run(new[] { "--verbose", "--frames", "180", "--save-dir", Path.Combine(dir.FullName, "save") });
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
            var lines = System.Text.RegularExpressions.Regex.Matches(result.StandardError, @"startup: main scene drawn after (\d+) ms");
            // Fails on no match as well as on two, so the line must be printed exactly once.
            var line = Assert.Single(lines);
            // From the process start, so it includes the runtime's own start: never zero, and a
            // figure, not a timestamp.
            long ms = long.Parse(line.Groups[1].Value);
            // The upper bound is ten minutes; a clock time in milliseconds since 1970 would be
            // over a trillion and fail.
            Assert.InRange(ms, 1, 600_000);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-nodisplay-");
        try
        {
            // Null removes both variables from the child, so the result is the same on a machine
            // that has a display.
            var result = ShopfloorProcess.Run(
                new[] { "--frames", "10", "--save-dir", dir.FullName },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, result.ExitCode);
            // Dropping empty entries keeps the final newline from counting as a second line.
            var lines = result.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
            // Stack trace lines begin this way, so this rules out an unhandled exception dump.
            Assert.DoesNotContain("   at ", result.StandardError);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
