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
