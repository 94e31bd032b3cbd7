using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace Bench;

/// <summary>Frame cost of the engine core: 1,000 objects with one every-frame component each.</summary>
public static class CoreBench
{
    private sealed class Spinner : Component
    {
        public float Speed = 90f;
        protected override void EveryFrame()
        {
            var e = Owner.LocalEulerAngles;
            e.Y += Speed * Clock.DeltaTime;
            Owner.LocalEulerAngles = e;
        }
    }

    public static void Run()
    {
        const int objects = 1000;
        var list = new BuildList().Add("Bench", b =>
        {
            for (int i = 0; i < objects; i++) b.Create("spinner " + i).AddComponent<Spinner>();
        });
        var host = new HeadlessHost(list, options: new HeadlessOptions { FrameSeconds = 1f / 60f });
        host.Boot(0);
        host.Step(600); // warm up

        const int frames = 3000;
        // The clock is made before the count starts: its own bytes are not the frames'.
        var sw = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Report.Row("core: 1,000 every-frame components", "frame cost", sw.Elapsed.TotalMilliseconds / frames, "ms", "< 0.2");
        Report.Row("core: 1,000 every-frame components", "allocated per frame", (double)bytes / frames, "bytes", "0");
    }
}
