/*
 * Checks what the controller's LevelManager does for a given index: which level copy ends up in
 * InstantiatedObject, whether the minimap shows, which markers it highlights and how the chase
 * camera is set. A test boots its own GameplayHost, runs past the intro, sets index and only then
 * calls LevelManager, which takes the mission from that field. The table test covers single loads,
 * and the facts after it cover a second load over a running level. Heli2ndcall is tested here too,
 * because it works on the level copy that LevelManager left behind.
 */
using Engine;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Minimap;

namespace Gameplay.Tests.Missions;

/// <summary>Loading a mission's level by vehicle index: the level copy, the minimap and its highlights, the chase camera.</summary>
public sealed class LevelManagerTests
{
    /// <summary>
    /// No row of the table uses this value, so a camera distance or height that still reads 99
    /// after the call shows that LevelManager left it alone.
    /// </summary>
    private const float Sentinel = 99f;

    /// <summary>
    /// A null means "left as it was", which differs from false: index 5 must hide the minimap,
    /// while index 4 must not touch it. Rows -1 and 10 lie just outside the ten missions. The
    /// highlighted children are compared in order, so [0, 1, 2] is also the order in which the view
    /// must list them.
    /// </summary>
    public static TheoryData<int, string?, bool?, int[], float?, float?, string?> Table => new()
    {
        // index, level, minimap after (null: as it was), highlighted children, camera distance, height, log line
        { -1, null, null, [], null, null, null },
        { 0, "Businesmanlvl", true, [1, 2, 3], 5f, 1f, null },
        { 1, "Helicar_level1", true, [0, 1, 2], 8.88f, 1.7f, "Is BusLevel?" },
        { 2, "TractorLevel", true, [0], 7.79f, 1.24f, null },
        { 3, "BusLevel", true, [0, 1, 2], 4f, 1f, "Is this 3 level? and index no_3" },
        { 4, "CargoLevel", null, [], null, null, null },
        { 5, "MegaStuntlvl", false, [], null, null, null },
        { 6, "JeepLevel", null, [], 10.8f, 3.7f, null },
        { 7, "CarStuntlevel1", false, [], 6.5f, 1f, null },
        { 8, "CraftLevel", null, [], null, null, null },
        { 9, "JetLevel", null, [], null, null, null },
        { 10, null, null, [], null, null, null },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_index_loads_its_level_and_sets_the_minimap_and_chase_camera(
        int index, string? level, bool? minimap, int[] highlighted, float? distance, float? height, string? logLine)
    {
        // Both starting states are needed to tell "unchanged" from "set". Index 4 has to end shown
        // when it began shown and hidden when it began hidden, while index 5 has to end hidden
        // from both.
        foreach (bool mapBefore in new[] { true, false })
        {
            using var game = new GameplayHost();
            game.PastIntro();
            var c = game.Control;
            var view = c.Map.GetComponent<MinimapView>()!;
            var cam = c.Car_camera.GetComponent<VehicleCamera>()!;
            c.Map.SetActive(mapBefore);
            cam.Distance = Sentinel;
            cam.Height = Sentinel;
            c.index = index;

            c.LevelManager();

            string why = $"index {index}, minimap {(mapBefore ? "shown" : "hidden")} before";
            if (level == null)
            {
                Assert.Null(c.InstantiatedObject);
                Assert.Empty(LevelCopies(game));
            }
            else
            {
                Assert.Equal(level + "(Clone)", c.InstantiatedObject!.Name);
                Assert.True(c.InstantiatedObject.IsLive && c.InstantiatedObject.ActiveInHierarchy, why);
            }
            Assert.True((minimap ?? mapBefore) == c.Map.ActiveSelf, why);
            // Markers are taken from this level copy, so a view holding the template's markers
            // would fail. The throw separates a level that lacks a marker from one highlighted
            // wrongly. Rows without a level have no highlighted children, so the lambda does not
            // run and the null InstantiatedObject is not touched.
            var expected = highlighted.Select(k => c.InstantiatedObject!.GetChild(k).GetComponent<MinimapMarker>()
                ?? throw new InvalidOperationException($"level {index} child {k} has no marker")).ToArray();
            Assert.Equal(expected, view.HighlightedMarkers);
            Assert.Equal(distance ?? Sentinel, cam.Distance);
            Assert.Equal(height ?? Sentinel, cam.Height);
            // A phrase must be in the log exactly when the row's line starts with it. For index 3
            // the second phrase must be there and the first must not. The second stops before the
            // index, so the check after the loop looks for the whole line.
            foreach (var line in new[] { "Is BusLevel?", "Is this 3 level? and index no_" })
                Assert.Equal(logLine != null && logLine.StartsWith(line, StringComparison.Ordinal), game.Host.Log.Contains(line));
            if (logLine != null) Assert.True(game.Host.Log.Contains(logLine), why);
        }
    }

    /// <summary>The level copies in the scene.</summary>
    private static SceneObject[] LevelCopies(GameplayHost game)
    {
        // Keeps what follows the last slash of the template path, so a path ending in "/BusLevel"
        // gives "BusLevel(Clone)". Without a slash LastIndexOf returns -1, the range starts at 0
        // and the whole path is kept.
        var names = MissionTable.Rows.Select(r => r.LevelTemplate[(r.LevelTemplate.LastIndexOf('/') + 1)..] + "(Clone)").ToHashSet();
        return game.Runtime.ActiveScene.Roots.Where(r => !r.IsDestroyed && names.Contains(r.Name)).ToArray();
    }

    [Fact]
    public void An_index_outside_the_table_keeps_the_level_copy_already_there()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 2;
        c.LevelManager();
        var tractorLevel = c.InstantiatedObject;

        c.index = 12;
        c.LevelManager();
        // Running a frame gives a destruction queued by the second call the chance to take effect,
        // so finding the level alive afterwards means it was really kept.
        game.Host.Step();

        Assert.Same(tractorLevel, c.InstantiatedObject);
        Assert.True(tractorLevel.Exists());
    }

    [Fact]
    public void A_new_level_replaces_one_left_running_so_two_missions_never_run_together()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 0;
        c.LevelManager();
        var first = c.InstantiatedObject!;

        c.index = 3;
        c.LevelManager();
        // The old level is checked only after a frame has run, since destruction need not be
        // complete when LevelManager returns.
        game.Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal("BusLevel(Clone)", c.InstantiatedObject!.Name);
        Assert.Equal([c.InstantiatedObject], LevelCopies(game));
        // The old level's markers went with it; only the bus stops are highlighted.
        var view = c.Map.GetComponent<MinimapView>()!;
        Assert.All(view.HighlightedMarkers, m => Assert.Same(c.InstantiatedObject, m.Owner.Parent));
    }

    [Fact]
    public void The_second_target_shows_the_minimap_and_highlights_the_first_child_of_the_level()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 0;
        c.LevelManager();
        // Loading index 0 shows the minimap, so it is hidden again to make Heli2ndcall the one
        // that shows it. That level also highlights children 1 to 3 only, so finding child 0 among
        // the markers is likewise the work of this call.
        c.Map.SetActive(false);

        c.Heli2ndcall();

        var view = c.Map.GetComponent<MinimapView>()!;
        Assert.True(c.Map.ActiveSelf);
        Assert.Contains(c.InstantiatedObject!.GetChild(0).GetComponent<MinimapMarker>()!, view.HighlightedMarkers);
    }

    [Fact]
    public void The_second_target_without_a_level_shows_the_minimap_and_says_so()
    {
        using var game = new GameplayHost();
        game.PastIntro();

        game.Control.Heli2ndcall();

        Assert.True(game.Control.Map.ActiveSelf);
        Assert.True(game.Host.Log.Contains("no level with a second target"));
    }
}
