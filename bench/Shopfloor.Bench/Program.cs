namespace Shopfloor.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Shopfloor.Bench -- GROUP…` prints each figure of the named
/// groups on its own line as `name: value unit`.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<Report>> Groups = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineBench.Run,
        ["nav"] = NavBench.Run,
        ["sim"] = SimBench.Run,
        ["render"] = RenderBench.Run,
        ["process"] = ProcessBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Any(a => !Groups.ContainsKey(a)))
        {
            Console.Error.WriteLine($"usage: Shopfloor.Bench GROUP… (groups: {string.Join(", ", Groups.Keys)})");
            return 2;
        }
        var report = new Report(Console.Out);
        foreach (var group in args) Groups[group](report);
        return 0;
    }
}
