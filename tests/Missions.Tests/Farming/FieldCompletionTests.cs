/*
 * Works the cells of a field one after another and checks at which cell the mission counts as
 * completed, and that this happens once per field. The share is the worked cells over all direct
 * children, so objects that are not cells raise the number needed. Control.index has to be set
 * before the cells are worked, because it names the mission that is credited and the saved key,
 * such as "Car2" for index 2.
 */
using Game.Missions.Farming;

namespace Missions.Tests.Farming;

/// <summary>When a field is done: more than 60 % of its direct children worked, in single precision, once per field.</summary>
public sealed class FieldCompletionTests
{
    /// <summary>
    /// The last number counts worked cells from one. With 8 cells alone 5 are enough (62.5 %), but
    /// with two stones added 5 of 10 is just 50 %, so the sixth completes.
    /// </summary>
    public static TheoryData<int, int, int> Thresholds => new()
    {
        // cells, other direct children, the worked cell that completes
        { 3, 0, 2 },    // 66.7 %
        { 4, 0, 3 },    // 75 %
        { 5, 0, 3 },    // 3/5 in single precision is 60.0000038 %, past 60
        { 8, 0, 5 },    // 62.5 %
        { 10, 0, 6 },   // 6/10, the same
        { 13, 0, 8 },   // 61.5 %
        { 20, 0, 12 },
        { 25, 0, 15 },
        { 8, 2, 6 },    // ten direct children: the stones count too
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_field_completes_the_mission_once_at_the_first_cell_past_sixty_percent(int cells, int others, int completing)
    {
        using var game = new MissionHost();
        game.PastIntro();
        game.Control.index = 2;
        var bench = new FieldBench(game, cells, otherChildren: others);

        var completionsAfter = new int[cells];
        // The loop goes on past the completing cell, so that a second completion by a later cell
        // would show up in the counts.
        for (int k = 0; k < cells; k++)
        {
            bench.PassOver(k);
            completionsAfter[k] = game.Completions(2);
            // Progress jumps to 100 on completion instead of staying at the true share, such as
            // 66.7 for two cells of three.
            if (k + 1 == completing) Assert.Equal(100f, bench.Manager.CurrentProgress);
        }

        // For 5 cells with completing 3 this gives 0, 0, 1, 1, 1.
        var expected = Enumerable.Range(1, cells).Select(n => n >= completing ? 1 : 0).ToArray();
        Assert.Equal(expected, completionsAfter);
        Assert.Equal(cells + others, bench.Manager.totalChild);
        Assert.Equal(cells, bench.Manager.triggerCounter);
        // Once is true until the field has completed and false from then on.
        Assert.False(bench.Manager.Once);
        Assert.Equal(1, game.Reopened().GetInt("Car2"));
    }

    [Fact]
    public void Half_of_ten_is_exactly_fifty_and_does_not_complete()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 10);

        for (int k = 0; k < 5; k++) bench.PassOver(k);

        Assert.Equal(50f, bench.Manager.CurrentProgress);
        Assert.True(bench.Manager.Once);
        Assert.Equal(0, game.Completions(game.Control.index));
        Assert.False(game.Control.ShowPopUpNextMission.ActiveSelf);
    }

    [Fact]
    public void A_cell_worked_again_is_not_counted_again()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 10);
        bench.PassOver(0);
        bench.LiftDrill();

        bench.PassOver(0);
        // Calling the cell directly goes round the drill and the switched-off collider, so the
        // cell itself has to refuse a second count.
        bench.Cell(0).ChangeCondition();

        Assert.Equal(1f, bench.Manager.triggerCounter);
        var cell = bench.Cell(0);
        Assert.True(cell.Interacted);
        Assert.False(cell.Enabled);
        Assert.False(cell.Owner.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_field_without_children_completes_at_the_first_cell_worked_for_it()
    {
        using var game = new MissionHost();
        game.PastIntro();
        game.Control.index = 2;
        var bench = new FieldBench(game, 2);
        // This field has no children, so totalChild is 0. In single precision 1 / 0 is infinity
        // and not an exception, and infinity is past 60.
        var empty = new Engine.SceneObject("EmptyField");
        var emptyField = empty.AddComponent<Field_Manager>();
        emptyField.OnStart = false;
        game.Runtime.AddToScene(empty);
        game.Host.Step();
        // Cell 0 now reports to the empty field, so working it counts there and not for the
        // bench's own field.
        bench.Cell(0)._fieldManager = emptyField;

        bench.PassOver(0);

        Assert.Equal(0f, emptyField.totalChild);
        Assert.False(emptyField.Once);
        Assert.Equal(1, game.Completions(2));
    }

    [Fact]
    public void Two_fields_of_one_level_each_complete_on_their_own()
    {
        using var game = new MissionHost();
        game.PastIntro();
        game.Control.index = 2;
        var first = new FieldBench(game, 3);
        var second = new FieldBench(game, 3);
        // Both benches build at the same FirstCell, so the second is moved 60 along z to keep the
        // drills from working both fields. PassOver reads the cell's position when called and so
        // follows the move.
        second.Root.Position = new System.Numerics.Vector3(0f, 0f, 60f);
        game.Host.Step(2);

        // Two cells of three are 66.7 %, enough to complete each field.
        first.PassOver(0);
        first.PassOver(1);
        second.PassOver(0);
        second.PassOver(1);

        Assert.Equal(2, game.Completions(2));
    }
}
