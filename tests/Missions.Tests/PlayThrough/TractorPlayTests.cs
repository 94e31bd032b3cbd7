/*
 * Sows the field of mission 2 with a single drive that ends when the mission counts as completed.
 * The look of the crop cells is compared before and after, which ties what the player sees to the
 * progress the field manager keeps. The drill comes from the shared objects pool and not from the
 * level, so it is looked up separately and outlives the level.
 */
using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Game.Gameplay;
using Game.Missions.Farming;
using Missions.Tests.Farming;
using TestKit;
using L = Content.Levels.TractorLevelTemplate;

namespace Missions.Tests.PlayThrough;

/// <summary>The farming mission played from getting into the tractor to free roaming, driving with the arrow keys.</summary>
public sealed class TractorPlayTests
{
    [Fact]
    public void The_tractor_sows_the_field_row_by_row_until_the_field_is_done()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(2);
        var level = game.Level;
        var field = level.GetChild(1).GetComponent<Field_Manager>()!;
        var drill = ObjectsPool.SharedInstance!.OtherObject!;
        Assert.True(Vector3.Distance(L.TractorStart, game.Vehicle!.Position) < 0.5f);
        // Before the drive a cell shows the plowed look and no other, so a seeded look found later
        // must come from sowing.
        Assert.All(field.Owner.Children, c => Assert.Equal(["PlowedLook"], FieldBench.LooksOn(c.GetComponent<Crop_Entity>()!)));

        var driver = game.Driver();
        driver.TractorSowing(() => game.Completions(2) == 1);

        Assert.False(field.Once);
        Assert.InRange(field.triggerCounter, 12f, 20f);
        Assert.Equal(1, game.Reopened().GetInt("Car2"));
        Assert.True(level.FindChild("Finish")!.ActiveSelf);
        // Only cells the drill touched are checked, as the mission may complete with part of the
        // field unsown.
        var sown = field.Owner.Children.Select(c => c.GetComponent<Crop_Entity>()!).Where(c => c.Interacted).ToArray();
        Assert.All(sown, c => Assert.Equal(["SeededLook"], FieldBench.LooksOn(c)));
        Assert.True(drill.FindChild("SeedDust")!.ActiveSelf);

        game.Host.PressButton(game.Control.ShowPopUpNextMission.FindDescendant("NextButton")!);
        game.Host.StepUntilTrue(() => game.Control.playercanvas.ActiveInHierarchy, "the walking screen after the mission", 6);
        Assert.True(level.IsDestroyed);
        // Being pooled, the drill is switched off and not destroyed with the level.
        Assert.False(drill.ActiveSelf);
    }
}
