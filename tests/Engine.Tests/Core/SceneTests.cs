/*
 * Checks how scene changes are requested, merged, refused and carried out. A request only marks
 * the wanted scene; the change happens during a later host.Step(), so each test asks first, steps,
 * and then looks at ActiveScene. ThreeScenes provides the common build list, and its shared list
 * of names shows which scenes were built, in what order and how often.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Each build delegate adds its scene's name to the list when it runs, so a scene that was
    /// requested but never built leaves no trace. The first entry is "Start", from booting.
    /// </summary>
    private static Engine.Hosting.HeadlessHost ThreeScenes(List<string> built) => HostFixtures.Booted(
        ("Start", b => { built.Add("Start"); b.Create("start"); }),
        ("Menu", b => { built.Add("Menu"); b.Create("menu"); }),
        ("Play", b => { built.Add("Play"); b.Create("play"); }));

    [Fact]
    public void An_unknown_scene_is_a_logged_error_and_the_current_scene_keeps_running()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        Assert.False(host.Runtime.LoadScene("Nowhere"));
        Assert.False(host.Runtime.LoadScene(7));
        host.Step();
        Assert.Equal("Start", host.Runtime.ActiveScene.Name);
        // One error for the unknown name and one for index 7, as the build list holds only indices
        // 0 to 2.
        Assert.Equal(2, host.Log.CountAtLeast(LogLevel.Error));
        Assert.True(host.Log.Contains("Nowhere"));
    }

    [Fact]
    public void Two_loads_asked_for_in_one_frame_make_one_scene_change_to_the_last()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        host.Runtime.LoadScene("Menu");
        host.Runtime.LoadScene(2);
        host.Step();
        // "Menu" is absent: the second request replaced the first before the frame ended, so the
        // dropped scene was never built.
        Assert.Equal(["Start", "Play"], built);
        Assert.Equal(2, host.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(["play"], host.Runtime.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_background_load_reports_progress_and_switches_only_when_allowed()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        var load = host.Runtime.LoadSceneInBackground("Play")!;
        // Must be cleared before the first step, or the load could finish and switch scenes during
        // the loop.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 40; i++) { host.Step(); progress.Add(load.Progress); }

        Assert.Equal("Start", host.Runtime.ActiveScene.Name);
        // Progress stops at 0.9 while activation is held back, and reaches 1 only once the switch
        // has been made.
        Assert.Equal(0.9f, progress[^1]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(load.IsDone);

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Play", host.Runtime.ActiveScene.Name);
        Assert.Null(host.Runtime.LoadSceneInBackground("Nowhere"));
    }

    [Fact]
    public void Reloading_the_same_scene_builds_fresh_objects()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        var first = host.Runtime.ActiveScene.Roots[0];
        host.Runtime.LoadScene("Start");
        host.Step();
        Assert.False(first.Exists());
        Assert.NotSame(first, host.Runtime.ActiveScene.Roots[0]);
        // The build delegate ran a second time, so a reload goes through the full build and does
        // not reuse the old objects.
        Assert.Equal(["Start", "Start"], built);
    }
}
