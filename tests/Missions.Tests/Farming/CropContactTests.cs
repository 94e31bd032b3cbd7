/*
 * Puts a seed drill down on the cells of a small field in the running gameplay scene and checks
 * each cell's look objects, soil material and switches, and the field's counter. Each test starts
 * a MissionHost, gets past the intro and only then builds a FieldBench, whose constructor adds
 * field and drill to the scene and steps two frames, so the start looks can be read at once. From
 * there a test moves the drill with PassOver or PassOverBoulder, or changes the stage with
 * SetStatus, and reads the result from the cell and from the field manager.
 */
using Game.Missions.Farming;

namespace Missions.Tests.Farming;

/// <summary>What a cell looks like at the start and after the drill works it, stage by stage, and what the drill's trigger does.</summary>
public sealed class CropContactTests
{
    /// <summary>
    /// An empty array means that no look object is left on the cell. The Plowed row, for example,
    /// starts with PlowedLook on PlowedLand and ends with SeededLook on SeededLand. The
    /// Pesticide_Sprayed row has the same look and material before and after, so there only the
    /// switches and the counter show that the cell was worked.
    /// </summary>
    public static TheoryData<CropStatus, string, string, string[], string> Stages => new()
    {
        // field stage, start look, start material, looks after working, material after
        { CropStatus.Plained, "PlainedLook", "ClearedLand", [], "PlowedLand" },
        { CropStatus.Plowed, "PlowedLook", "PlowedLand", ["SeededLook"], "SeededLand" },
        { CropStatus.SowedSeeds, "SeededLook", "SeededLand", ["WateredLook"], "WateredLand" },
        { CropStatus.Waterd, "WateredLook", "WateredLand", ["PesticideLook"], "WateredLand" },
        { CropStatus.Pesticide_Sprayed, "PesticideLook", "SprayedLand", ["PesticideLook"], "SprayedLand" },
        { CropStatus.Riped, "RipedLook", "RipedLand", ["CultivatedLook"], "RipedLand" },
        { CropStatus.Cultivated, "CultivatedLook", "CultivatedLand", [], "ClearedLand" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_worked_cell_changes_its_look_by_the_field_stage_and_is_counted_and_switched_off(
        CropStatus stage, string startLook, string startMaterial, string[] looksAfter, string materialAfter)
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 4, stage);
        var cell = bench.Cell(1);
        Assert.Equal([startLook], FieldBench.LooksOn(cell));
        Assert.Equal(startMaterial, FieldBench.MaterialOf(cell));

        // Returns once the cell reports Interacted, or after one second, and then steps two more
        // frames. A cell that is never worked therefore fails the assertions below instead of
        // hanging the test.
        bench.PassOver(1);

        Assert.Equal(looksAfter, FieldBench.LooksOn(cell));
        Assert.Equal(materialAfter, FieldBench.MaterialOf(cell));
        Assert.True(cell.Interacted);
        Assert.False(cell.Enabled);
        // Cell component and collider are both switched off, while the owner object stays, which
        // is why its looks can still be read here.
        Assert.False(cell.Owner.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        Assert.Equal(1f, bench.Manager.triggerCounter);
        // Working one cell of four leaves the field's own stage alone; only the cell's look and
        // material move on.
        Assert.Equal(stage, bench.Manager.cropStatus);
        // The other cells are untouched.
        Assert.Equal([startLook], FieldBench.LooksOn(bench.Cell(2)));
        Assert.True(bench.Cell(2).Enabled);
    }

    [Fact]
    public void The_dust_starts_at_the_first_cell_and_a_collider_without_a_cell_counts_nothing()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 4);

        // The boulder has a solid collider but no Crop_Entity, so touching it must neither store a
        // cell nor start the dust.
        bench.PassOverBoulder();
        Assert.False(bench.Dust.ActiveSelf);
        Assert.Null(bench.Trigger._crop);

        bench.PassOver(0);
        Assert.True(bench.Dust.ActiveSelf);
        Assert.Same(bench.Cell(0), bench.Trigger._crop);

        // Now cell 0 has been stored by the trigger, so this second contact checks that the
        // boulder does not count that cell once more.
        bench.PassOverBoulder();
        Assert.True(bench.Dust.ActiveSelf);
        Assert.Equal(1f, bench.Manager.triggerCounter);
    }

    [Fact]
    public void A_stored_cell_that_has_gone_is_passed_over_without_harm()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 4);
        bench.PassOver(0);
        // The drill is lifted first so that it no longer rests on the cell when the cell is
        // destroyed, and the boulder is a fresh contact.
        bench.LiftDrill();
        game.Runtime.Destroy(bench.Cell(0).Owner);
        game.Host.Step();

        // The trigger stored cell 0 on the first pass, and that cell is gone by now. The counter
        // must stay at 1 from that pass, with nothing logged at Error or above.
        bench.PassOverBoulder();

        Assert.Equal(1f, bench.Manager.triggerCounter);
        Assert.Equal(0, game.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Without_start_links_the_cells_keep_their_bare_soil_until_the_stage_is_set()
    {
        using var game = new MissionHost();
        game.PastIntro();
        // The bench sets OnStart to false before the field enters the scene, so the stage given
        // here puts no look on the cells.
        var bench = new FieldBench(game, 3, CropStatus.Plowed, onStart: false);
        Assert.Empty(FieldBench.LooksOn(bench.Cell(0)));
        Assert.Equal("FieldSoil", FieldBench.MaterialOf(bench.Cell(0)));

        bench.Manager.SetStatus(CropStatus.SowedSeeds);
        game.Host.Step();

        Assert.Equal(CropStatus.SowedSeeds, bench.Manager.cropStatus);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(["SeededLook"], FieldBench.LooksOn(bench.Cell(i))));
        Assert.Equal("SeededLand", FieldBench.MaterialOf(bench.Cell(0)));
    }

    [Fact]
    public void Setting_the_stage_again_adds_the_new_look_and_keeps_the_old_one()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 2, CropStatus.Plowed);

        // A stage message adds its look as a further child and removes nothing, while the material
        // is replaced. LooksOn lists children in their order, so the older look comes first.
        bench.Manager.SetStatus(CropStatus.Riped);
        game.Host.Step();

        Assert.Equal(["PlowedLook", "RipedLook"], FieldBench.LooksOn(bench.Cell(0)));
        Assert.Equal("RipedLand", FieldBench.MaterialOf(bench.Cell(0)));
    }

    [Fact]
    public void Cells_that_do_not_know_their_field_learn_it_from_the_field_at_start()
    {
        using var game = new MissionHost();
        game.PastIntro();

        // The bench clears _fieldManager on every cell before the field enters the scene, so a
        // link found afterwards was made during the start.
        var bench = new FieldBench(game, 3, knowTheirField: false);

        Assert.Same(bench.Manager, bench.Cell(2)._fieldManager);
        Assert.Equal(["PlowedLook"], FieldBench.LooksOn(bench.Cell(2)));
    }

    [Fact]
    public void A_stage_message_that_reaches_no_cell_is_reported()
    {
        using var game = new MissionHost();
        game.PastIntro();
        // With zero cells and no stones the field has no children that could receive the message.
        var bench = new FieldBench(game, 0);

        bench.Manager.SetStatus(CropStatus.Waterd);

        Assert.True(game.Log.Contains("Message 'InitilizeCrop' from the field 'Field' had no receiver."));
    }

    [Fact]
    public void A_missing_look_template_skips_the_look_and_still_counts_the_cell()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 3, CropStatus.Plowed);
        // Working a Plowed cell calls for the SowedSeeds look, so this is the template that the
        // next pass needs. Without it the cell loses PlowedLook and gains nothing, yet material
        // and counter still change.
        bench.Manager.seededObject_Clone = null;

        bench.PassOver(0);

        Assert.Empty(FieldBench.LooksOn(bench.Cell(0)));
        Assert.Equal("SeededLand", FieldBench.MaterialOf(bench.Cell(0)));
        Assert.Equal(1f, bench.Manager.triggerCounter);
        Assert.True(game.Log.Contains("has no SowedSeeds look object"));
    }

    [Fact]
    public void The_cultivated_look_is_a_hidden_copy_that_goes_with_its_field()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var bench = new FieldBench(game, 2, CropStatus.Riped);
        // The copy has no parent, so destroying the bench's root does not reach it through the
        // hierarchy; it has to be destroyed along with the field separately. The reference is
        // taken now, while the manager is still alive.
        var hidden = bench.Manager.cultivatedObject_Clone!;
        Assert.True(hidden.IsLive && !hidden.ActiveSelf && hidden.Parent == null);

        game.Runtime.Destroy(bench.Root);
        game.Host.Step();

        Assert.True(hidden.IsDestroyed);
    }
}
