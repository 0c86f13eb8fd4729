/*
 * Turns the argument array into a LaunchOptions and passes it to the launch callback, whose result
 * becomes the exit code. Input can be refused at two stages: the parser rejects unreadable values
 * before any action runs, then Check, called inside the action, rejects combinations. Both end in
 * Usage, which prints the problem, the help and the controls to standard error. A help request
 * runs the library's own action, so launch is not called.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Shopfloor.Desktop;

/// <summary>The options of `shopfloor`, their checks and the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returned both for parser errors and for combinations that Check refuses.
    /// </summary>
    public const int UsageExitCode = 2;

    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var saveDir = new Option<string?>("--save-dir") { Description = "Folder for the saved progress (progress.db); default: the user's data folder, or with --days a fresh temporary folder removed afterwards", HelpName = "DIR" };
        // NumberStyles.None admits digits only, so a sign, a space or a separator fails, as does
        // 18446744073709551616, one past the ulong range.
        var seed = Number<ulong>("--seed", "Seed of the random numbers, for a reproducible run", "a whole number from 0 to 18446744073709551615",
            (string t, out ulong v) => ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out v));
        var verbose = new Option<bool>("--verbose") { Description = "Log everything, not only warnings and errors" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames or --days)" };
        var frames = Number<int>("--frames", "Run N frames at 60 per second of game time, then exit", WholeCount, ParseCount);
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames, in a window: save the last frame as a PNG file", HelpName = "FILE" };
        var days = Number<int>("--days", "With --headless: play N whole days and print each day's results (and keep them in the save's day history); the save is a fresh temporary one unless --save-dir is given", WholeCount, ParseCount);
        var autoplay = new Option<bool>("--autoplay") { Description = "With --days: a scripted player taps, drags, merges and buys through the same input a person uses" };
        var json = new Option<bool>("--json") { Description = "With --days: print each day's results as one JSON object a line" };

        var root = new RootCommand("Shopfloor: run a grocery store, merge shelves, staff posts and counters, and grow it day by day.")
        {
            saveDir, seed, verbose, headless, frames, screenshot, days, autoplay, json,
        };

        // The action below returns nothing, so it hands its exit code out through this captured
        // variable; it stays 0 when help runs instead.
        int code = 0;
        root.SetAction(result =>
        {
            var options = new LaunchOptions
            {
                SaveDir = result.GetValue(saveDir),
                Seed = result.GetValue(seed),
                Verbose = result.GetValue(verbose),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                Days = result.GetValue(days),
                Autoplay = result.GetValue(autoplay),
                Json = result.GetValue(json),
            };
            // Check needs the values of several options together, so it runs after parsing and
            // before launch.
            var problem = Check(options);
            if (problem != null)
            {
                code = Usage(root, problem);
                return;
            }
            code = launch(options);
        });

        var parsed = root.Parse(args);
        // Returning before Invoke keeps launch from running on bad input; several errors are shown
        // one to a line.
        if (parsed.Errors.Count > 0) return Usage(root, string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message)));
        int invoked = parsed.Invoke();
        // The library's help knows only the options, so the controls are added after it. Usage
        // invokes help itself and adds them itself.
        if (parsed.Action is HelpAction) WriteControls(Console.Out);
        return invoked != 0 ? invoked : code;
    }

    private const string WholeCount = "a whole number, 1 or more";

    /// <summary>
    /// Func cannot describe an out parameter, hence a delegate of its own.
    /// </summary>
    private delegate bool Parse<T>(string token, out T value);

    /// <summary>
    /// Accepts a sign so that -5 or 0 parses and reaches Check, which answers with the range rule;
    /// 1.5, 1,000 or an int overflow fails here with Number's message.
    /// </summary>
    private static bool ParseCount(string token, out int value) =>
        int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A numeric option whose bad value is told in words, not in the name of a .NET type.</summary>
    private static Option<T?> Number<T>(string name, string description, string what, Parse<T> parse) where T : struct => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // The nullable result keeps an omitted option (null) distinct from a given 0, which
            // Check relies on.
            if (parse(token, out var value)) return (T?)value;
            // The error lands in parsed.Errors, so Run goes to Usage and the default returned
            // below is not used.
            result.AddError($"{name} takes {what}; \"{token}\" is not one.");
            return default(T?);
        },
    };

    /// <summary>The keys and mouse actions of the window, after the options in the help.</summary>
    public static void WriteControls(TextWriter output)
    {
        output.WriteLine("Controls:");
        // The longest input sets the column: at 27 characters, each action starts after 31 (two
        // spaces, 27, two spaces). Max throws on an empty table, so Controls.All needs at least
        // one row.
        int width = Controls.All.Max(c => c.Input.Length);
        foreach (var (input, action) in Controls.All) output.WriteLine($"  {input.PadRight(width)}  {action}");
        output.WriteLine();
    }

    /// <summary>What is wrong with a combination of options, or null.</summary>
    public static string? Check(LaunchOptions options)
    {
        // The first broken rule wins, so order decides the message: --days 3 --json without
        // --headless is told about --headless. A null count is not < 1, so omitted options pass.
        if (options.Frames is < 1) return "--frames takes a number of frames, 1 or more.";
        if (options.Days is < 1) return "--days takes a number of days, 1 or more.";
        if (options.Days != null && !options.Headless) return "--days needs --headless.";
        if (options.Days != null && options.Frames != null) return "--days and --frames do not go together; give one of them.";
        if (options.Autoplay && options.Days == null) return "--autoplay needs --days N.";
        if (options.Json && options.Days == null) return "--json needs --days N.";
        if (options.Headless && options.Frames == null && options.Days == null) return "--headless needs --frames N or --days N (how long to run).";
        if (options.Screenshot != null && options.Frames == null) return "--screenshot needs --frames N (which frame to save).";
        if (options.Screenshot != null && options.Headless) return "--screenshot needs a window; leave out --headless.";
        // Case is ignored, so shot.PNG passes.
        if (options.Screenshot != null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return "--screenshot saves a PNG file; give it a name ending in .png.";
        // Null means the option was not given and is fine; an empty or blank name is refused.
        if (options.SaveDir != null && options.SaveDir.Trim().Length == 0) return "--save-dir needs a folder.";
        return null;
    }

    private static int Usage(RootCommand root, string problem)
    {
        Console.Error.WriteLine($"shopfloor: {problem}");
        Console.Error.WriteLine();
        // Parsing --help on the same root yields help that lists the same options.
        var help = root.Parse("--help");
        var previous = Console.Out;
        try
        {
            // Help writes to Console.Out, so that is pointed at standard error meanwhile, keeping
            // usage text out of piped results; the finally block restores it even if help throws.
            Console.SetOut(Console.Error);
            help.Invoke();
            WriteControls(Console.Out);
        }
        finally
        {
            Console.SetOut(previous);
        }
        return UsageExitCode;
    }
}
