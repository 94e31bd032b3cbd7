/*
 * Builds a canvas with twenty labelled buttons in a headless host, then times repeated calls of
 * CollectDrawList outside the frame loop. The scene is stepped ten frames first, and 2000
 * uncounted calls come before the counted ones, to keep start-up work out of the figures. Time and
 * allocated bytes are divided by the number of counted calls and reported as two rows.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Bench;

/// <summary>Cost and allocations of collecting the UI draw list each frame (20 buttons with labels).</summary>
public static class UiBench
{
    public static void Run()
    {
        var list = new BuildList().Add("Ui", b =>
        {
            var canvas = b.Create("Canvas").AddComponent<Canvas>();
            for (int i = 0; i < 20; i++)
            {
                var button = new SceneObject("B" + i, canvas.Owner);
                var rect = button.AddComponent<UiRect>();
                rect.Place(new Vector2(0, 1), new Vector2(40, 40), new Vector2(i * 50, -40), new Vector2(0, 1));
                button.AddComponent<UiImage>();
                button.AddComponent<UiButton>();
                var label = new SceneObject("Label", button);
                label.AddComponent<UiRect>().Stretch(0);
                label.AddComponent<UiText>().Text = "<size=20>" + i + "</size>";
            }
        });
        var host = new HeadlessHost(list);
        host.Boot(0);
        host.Step(10);
        var ui = UiSystem.Of(host.Runtime);
        for (int i = 0; i < 2000; i++) ui.CollectDrawList();

        const int n = 20000;
        // The clock is made before the count starts: its own bytes are not the frames'.
        var sw = new System.Diagnostics.Stopwatch();
        // This counter covers the current thread alone; bytes allocated on other threads are not
        // in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < n; i++) ui.CollectDrawList();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 40 elements: 20 buttons and the label on each.
        Report.Row("ui: draw list of 40 elements", "collect cost", sw.Elapsed.TotalMilliseconds / n, "ms", "-");
        Report.Row("ui: draw list of 40 elements", "allocated per frame", (double)bytes / n, "bytes", "0");
    }
}
