using System.Globalization;

namespace Bench;

/// <summary>Prints the benchmark's figures as one aligned table.</summary>
public static class Report
{
    public static void Header()
    {
        Console.WriteLine($"{"measure",-44} {"figure",-26} {"value",12} {"unit",-8} target");
        Console.WriteLine(new string('-', 104));
    }

    public static void Row(string measure, string figure, double value, string unit, string target) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{measure,-44} {figure,-26} {value,12:0.000} {unit,-8} {target}"));
}

/// <summary>The mean and the 95th and 99th percentiles of a run of frame times (milliseconds).</summary>
public readonly record struct FrameTimes(double Mean, double P95, double P99)
{
    public static FrameTimes Of(double[] values)
    {
        var sorted = values.Order().ToArray();
        return new FrameTimes(values.Average(), sorted[(int)(sorted.Length * 0.95)], sorted[(int)(sorted.Length * 0.99)]);
    }
}
