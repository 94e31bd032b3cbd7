namespace Bench;

/// <summary>
/// Benchmarks: `dotnet run -c Release --project bench`. Prints one table of figures.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Report.Header();
        CoreBench.Run();
        UiBench.Run();
        PhysicsBench.Run();
        TrafficBench.Run();
        RenderBench.Run(args);
        return 0;
    }
}
