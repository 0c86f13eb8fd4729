/*
 * Starts shopfloor.dll from the test output folder through the dotnet host, with both output
 * streams redirected. Run waits for the program to end and returns its exit code and text, while
 * Start returns the live process and passes lines to callbacks as they arrive. HasDisplay tells
 * window tests whether they can run at all.
 */
using System.Diagnostics;

namespace Shopfloor.Tests.Window;

/// <summary>Runs the built game executable as a player would start it, and collects what it printed.</summary>
internal static class ShopfloorProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static Result Run(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "shopfloor.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                // A null value removes the variable the child would otherwise inherit, which
                // differs from setting it to empty text.
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        using var process = Process.Start(info)!;
        // Both reads begin before the wait: a child that fills a pipe nobody drains blocks on its
        // write and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed so that no process started by the game outlives the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"shopfloor did not exit within {timeoutSeconds} s.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller ends it. Each line it prints goes to <paramref name="output"/> or <paramref name="error"/>.</summary>
    public static Process Start(IEnumerable<string> arguments, Action<string>? output = null, Action<string>? error = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shopfloor.dll"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line. Callbacks run on
            // background threads, so whatever they touch must allow for that.
            if (e.Data != null) output?.Invoke(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) error?.Invoke(e.Data);
        };
        // Reading starts after the handlers are attached, so no line is missed. It goes on even
        // when both callbacks are null, which keeps the pipes from filling up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>True when an X display is set; on CI a missing display is a failure, not a reason to skip.</summary>
    public static bool HasDisplay()
    {
        bool has = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                   || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Throwing instead of returning false turns what would be a quiet skip into a failed test
        // when CI is "true" in any letter case.
        if (!has && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but no display is set: the window tests must run under Xvfb.");
        return has;
    }
}
