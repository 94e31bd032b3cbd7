namespace Bench;

/// <summary>
/// Benchmarks: `dotnet run -c Release --project bench`. Prints one table of figures: the gameplay
/// scene first, then the engine's parts one at a time. `-- --gameplay` measures the gameplay
/// scene only, `-- --window` the shipped window against the replica only. Without a display it starts its own Xvfb (with LP_NUM_THREADS=8 unless set).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        using var display = Engine.Desktop.DisplayCheck.HasDisplay() ? null : VirtualDisplay.Start();
        Report.Header();
        if (args.Contains("--window"))
        {
            GameplayBench.Window();
            return 0;
        }
        GameplayBench.Run();
        if (args.Contains("--gameplay")) return 0;
        CoreBench.Run();
        UiBench.Run();
        PhysicsBench.Run();
        TrafficBench.Run();
        RenderBench.Run(args);
        return 0;
    }
}
