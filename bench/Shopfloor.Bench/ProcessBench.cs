using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Shopfloor.Bench;

/// <summary>
/// Whole runs of the game's own program, as a player starts it, each in a fresh process. The peak
/// memory of headless runs of 10 and 40 autoplayed days (what the program logs under --verbose at
/// the end) and how much more the long run held; with a display, the wait from the process's start
/// to the first frame drawn with the main scene. Each figure is the median of three runs.
/// </summary>
public static partial class ProcessBench
{
    private const int Runs = 3;
    private static readonly int[] Days = [10, 40];

    public static void Run(Report report)
    {
        var peaks = new Dictionary<int, double>();
        foreach (int days in Days)
        {
            peaks[days] = Median(() => Parse(PeakLine(), Game($"--headless --days {days} --autoplay --seed 3")));
            report.Figure($"process.peak_rss_{days}_days_mb", peaks[days], "MB");
        }
        report.Figure("process.peak_rss_growth_mb", peaks[Days[^1]] - peaks[Days[0]], "MB");

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // The first window run fills the driver's shader cache, which a player's machine keeps.
        Game("--frames 30");
        report.Figure("process.startup_ms", Median(() => Parse(StartupLine(), Game("--frames 30"))), "ms");
    }

    private static double Median(Func<double> run)
    {
        var values = new double[Runs];
        for (int i = 0; i < Runs; i++) values[i] = run();
        Array.Sort(values);
        return values[Runs / 2];
    }

    /// <summary>Runs the program with these arguments, a fresh save and --verbose; returns what it logged.</summary>
    private static string Game(string arguments)
    {
        var save = Directory.CreateTempSubdirectory("shopfloor-bench-");
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "shopfloor.exe" : "shopfloor"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in arguments.Split(' ')) start.ArgumentList.Add(argument);
            start.ArgumentList.Add("--verbose");
            start.ArgumentList.Add("--save-dir");
            start.ArgumentList.Add(save.FullName);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            string log = process.StandardError.ReadToEnd();
            output.Wait();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"shopfloor {arguments} exited with {process.ExitCode}: {log}");
            return log;
        }
        finally
        {
            save.Delete(recursive: true);
        }
    }

    private static double Parse(Regex line, string log)
    {
        var match = line.Match(log);
        if (!match.Success) throw new InvalidOperationException($"no line matching {line} in the log: {log}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"memory: peak ([0-9.]+) MB")]
    private static partial Regex PeakLine();

    [GeneratedRegex(@"startup: main scene drawn after ([0-9]+) ms")]
    private static partial Regex StartupLine();
}
