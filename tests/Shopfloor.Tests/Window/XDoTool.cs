using System.Diagnostics;

namespace Shopfloor.Tests.Window;

/// <summary>Drives a real window through the X server as a person would: pointer moves, clicks and keys.</summary>
internal static class XDoTool
{
    public static bool Available() => File.Exists("/usr/bin/xdotool");

    /// <summary>Skips a test that drives a window unless there is a display and xdotool; on CI both must be there.</summary>
    public static void SkipUnlessDriveable()
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci) Assert.True(Available(), "CI must have xdotool for the end-to-end window tests");
        Skip.IfNot(Available(), "xdotool is not installed");
    }

    public static string Run(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>
    /// The id of the first window with this title, waiting up to a minute for <paramref name="game"/>
    /// to show it (a loaded machine takes a while to start a Debug build); a game that ends first fails at once.
    /// </summary>
    public static string WaitForWindow(string title, Process game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited with code {game.ExitCode} before a window named {title} appeared");
            var id = Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(id)) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {title} appeared");
    }

    /// <summary>Clicks at a point of the window (pixels from its top-left), holding the button a moment as a hand does.</summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(60);
        Run("mousedown", "1");
        Thread.Sleep(80);
        Run("mouseup", "1");
    }

    /// <summary>Presses a key for long enough that a frame sees it.</summary>
    public static void Key(string window, string key)
    {
        Run("windowfocus", window);
        Run("keydown", key);
        Thread.Sleep(120);
        Run("keyup", key);
    }
}
