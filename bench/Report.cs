using System.Globalization;

namespace Bench;

/// <summary>
/// Prints the benchmark's figures as one aligned table: what is measured, the figure, its value
/// and unit, the target, and whether the target is met. A target written as a comparison
/// ("&lt; 2", "&lt;= 16.7", "&gt;= 60", "0") is judged by itself; a target that ends in its own
/// "(met)" or "(NOT met)" has that moved to the verdict; others take the verdict they are given.
/// </summary>
public static class Report
{
    private const int MeasureWidth = 58, FigureWidth = 40, TargetWidth = 36;

    public static void Header()
    {
        Console.WriteLine($"{"measure",-MeasureWidth} {"figure",-FigureWidth} {"value",12} {"unit",-8} {"target",-TargetWidth} verdict");
        Console.WriteLine(new string('-', MeasureWidth + FigureWidth + TargetWidth + 12 + 8 + 12));
    }

    /// <summary>A note under the rows (what a run showed, why a row is missing).</summary>
    public static void Note(string text) => Console.WriteLine($"{"",-MeasureWidth} {text}");

    public static void Row(string measure, string figure, double value, string unit, string target, string? verdict = null)
    {
        // A row that judged itself ends its target in "(met)" or "(NOT met)": that goes to the verdict column.
        foreach (var (suffix, said) in new[] { (" (met)", "met"), (" (NOT met)", "NOT MET") })
        {
            if (!target.EndsWith(suffix, StringComparison.Ordinal)) continue;
            target = target[..^suffix.Length];
            verdict ??= said;
        }
        verdict ??= Judge(value, target);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Fit(measure, MeasureWidth),-MeasureWidth} {Fit(figure, FigureWidth),-FigureWidth} {value,12:0.000} {unit,-8} {Fit(target, TargetWidth),-TargetWidth} {verdict}"));
    }

    public static string Verdict(bool met) => met ? "met" : "NOT MET";

    /// <summary>The verdict on a target that starts with a comparison; empty when the target is no comparison.</summary>
    public static string Judge(double value, string target)
    {
        var t = target.Trim();
        string[] ops = ["<=", ">=", "<", ">", "="];
        string? op = ops.FirstOrDefault(o => t.StartsWith(o, StringComparison.Ordinal));
        string rest = op == null ? t : t[op.Length..].TrimStart();
        int end = 0;
        while (end < rest.Length && (char.IsDigit(rest[end]) || rest[end] == '.')) end++;
        if (end == 0 || !double.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double limit)) return "";
        bool met = (op ?? "=") switch
        {
            "<=" => value <= limit,
            ">=" => value >= limit,
            "<" => value < limit,
            ">" => value > limit,
            _ => Math.Abs(value - limit) < 0.0005,
        };
        return Verdict(met);
    }

    private static string Fit(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "~";
}

/// <summary>The mean, the 95th and 99th percentiles and the slowest of a run of frame times (milliseconds).</summary>
public readonly record struct FrameTimes(double Mean, double P95, double P99, double Max)
{
    public static FrameTimes Of(double[] values)
    {
        var sorted = values.Order().ToArray();
        return new FrameTimes(values.Average(), sorted[(int)(sorted.Length * 0.95)], sorted[(int)(sorted.Length * 0.99)], sorted[^1]);
    }
}
