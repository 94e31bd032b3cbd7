using Engine;
using Game.Gameplay;

namespace Missions.Tests.Levels;

/// <summary>The jeep's parking bays: each counts once, and the garage completes the course only as the fourth bay or later.</summary>
public sealed class JeepCountTests
{
    public static TheoryData<int, string[], int, bool> Sequences => new()
    {
        // the jeep's count from its template, the bays parked in, in order, the count after, completed
        { 0, ["Bay1", "Bay2", "Bay3", "Final"], 4, true },
        { 0, ["Final"], 1, false },
        { 0, ["Bay1", "Bay2", "Final"], 3, false },
        { 0, ["Bay1", "Bay1", "Bay2", "Bay2", "Bay3", "Final"], 4, true },
        { 2, ["Bay1", "Final"], 4, true },
        { 3, ["Final"], 4, true },
        { 5, ["Bay2"], 6, false },
        { 0, ["Final", "Bay1", "Bay2", "Bay3"], 4, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_bay_counts_once_and_the_garage_completes_the_course_from_the_fourth_bay_on(int startCount, string[] bays, int countAfter, bool completed)
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(6);
        var descriptor = game.Vehicle!.GetComponent<CarComponents>()!;
        descriptor.count = startCount;
        var level = game.Level;

        foreach (var name in bays)
        {
            var bay = level.FindChild(name)!;
            // A bay already parked in is switched off: driving over its place again does nothing.
            game.Touch(bay);
            Assert.False(bay.ActiveSelf, $"{name} is switched off once parked in");
            game.TakeAway();
        }

        Assert.Equal(countAfter, descriptor.count);
        Assert.Equal(completed ? 1 : 0, game.Completions(6));
        Assert.Equal(completed ? 1 : 0, game.Reopened().GetInt("Car6"));
    }

    [Fact]
    public void Parking_in_a_bay_plays_the_pick_sound()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(6);
        var pick = game.Vehicle!.GetComponent<CarComponents>()!.pick!;
        Assert.False(pick.IsPlaying);

        game.Touch(game.Level.FindChild("Bay1")!, frames: 2);

        Assert.True(pick.IsPlaying);
    }
}
