using System.Globalization;

namespace Rollway.Bench;

/// <summary>Prints figures as "name: value unit", one per line, so scripts and later runs can compare them.</summary>
public sealed class BenchReport(TextWriter output)
{
    private readonly List<(string Name, double Value, string Unit)> figures = [];

    public IReadOnlyList<(string Name, double Value, string Unit)> Figures => figures;

    public void Figure(string name, double value, string unit)
    {
        figures.Add((name, value, unit));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Format(value)} {unit}"));
    }

    private static string Format(double v) => Math.Abs(v) >= 100 || v == Math.Floor(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.####", CultureInfo.InvariantCulture);
}
