using System.Runtime.CompilerServices;
using System.Text;

namespace Shopfloor.Tests.Golden;

/// <summary>
/// Outputs kept in the repository (<c>tests/Shopfloor.Tests/Golden/files</c>) that a run must give
/// byte for byte. With <see cref="UpdateVariable"/> set to 1 a check writes what the run gave
/// instead, for a change that is meant to change the game's results.
/// </summary>
internal static class Golden
{
    public const string UpdateVariable = "SHOPFLOOR_UPDATE_GOLDEN";

    public static void Check(string name, string actual, [CallerFilePath] string here = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(here)!, "files", name);
        var bytes = Encoding.UTF8.GetBytes(actual);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return;
        }
        Assert.True(File.Exists(path), $"{name} is missing; run the tests with {UpdateVariable}=1 to write it.");
        var expected = File.ReadAllBytes(path);
        if (expected.AsSpan().SequenceEqual(bytes)) return;
        Assert.Fail($"{name} differs from the kept output {FirstDifference(Encoding.UTF8.GetString(expected), actual)}; "
            + $"if the change is meant, run the tests with {UpdateVariable}=1 and commit the new file.");
    }

    private static string FirstDifference(string expected, string actual)
    {
        var want = expected.Split('\n');
        var got = actual.Split('\n');
        for (int i = 0; i < Math.Max(want.Length, got.Length); i++)
        {
            var w = i < want.Length ? want[i] : "(end)";
            var g = i < got.Length ? got[i] : "(end)";
            if (w != g) return $"at line {i + 1}:\n  kept: {w}\n  got:  {g}";
        }
        return "(in the line ends)";
    }
}
