using System.Globalization;

namespace Shopfloor.Bench;

/// <summary>Writes figures as `name: value unit`, one a line.</summary>
public sealed class Report(TextWriter output)
{
    public void Figure(string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
