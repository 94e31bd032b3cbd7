/*
 * Checks the gameplay scene as content: that its controller's references are set, that the objects
 * behind them carry the components, children and animator parameters looked up on them, and that
 * the city is varied yet cheap to draw. Each test starts its own GameplayHost, disposes it at the
 * end and reads the scene through game.Control. Apart from the drawing test, which first goes past
 * the intro, they look at the scene as it stands at the start. The check for missing references
 * works by reflection, so a public reference field added to GameControl is covered unless
 * RunTimeFields names it.
 */
using System.Reflection;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Traffic;

namespace Gameplay.Tests.Content;

/// <summary>What the gameplay scene hands its controller: every reference set, and each of the kind the game needs.</summary>
public sealed class SceneContentTests
{
    /// <summary>Fields the controller fills itself while playing.</summary>
    private static readonly HashSet<string> RunTimeFields =
    [
        nameof(GameControl.Temp), nameof(GameControl.Car_SpawnedPlayer), nameof(GameControl.player),
        nameof(GameControl.InstantiatedObject), nameof(GameControl.InstantiatedObject2), nameof(GameControl.InstantiatedObject3),
        nameof(GameControl.InstantiateChecks), nameof(GameControl.InstantiateCircle), nameof(GameControl.ActivePlayer),
    ];

    /// <summary>
    /// The second value is matched against the end of the button's path: PauseButton fits at any
    /// depth, while FailPanel/Card/RetryButton also fixes the panel it sits in. PauseButton comes
    /// twice because the one button must both pause and click.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameControl.Next2), "FailPanel/Card/RetryButton")]
    [InlineData(nameof(GameControl.PlayClips), "ShowPopUpNextMission/Card/NextButton")]
    [InlineData(nameof(GameControl.Pause), "PauseButton")]
    [InlineData(nameof(GameControl.Resume), "ResumeButton")]
    [InlineData(nameof(GameControl.Restart), "RestartButton")]
    [InlineData(nameof(GameControl.Home), "HomeButton")]
    [InlineData(nameof(GameControl.ClickSound), "PauseButton")]
    public void Each_of_the_controllers_button_handlers_is_bound_to_a_button_of_the_scene(string method, string button)
    {
        using var game = new GameplayHost();
        // Inactive buttons are included because panels such as FailPanel start hidden. The target
        // is compared too, so a method of the same name on another object does not count.
        var bound = game.Runtime.FindAll<UiButton>(includeInactive: true)
            .Where(b => b.ClickBindings.Any(x => x.Method == method && x.Target == game.Control))
            .Select(b => PathOf(b.Owner))
            .ToArray();

        Assert.Contains(bound, path => path.EndsWith(button, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the path from the root down by recursing through the parents: Card under a root
    /// FailPanel gives FailPanel/Card.
    /// </summary>
    private static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;

    [Fact]
    public void Every_reference_the_scene_supplies_is_set()
    {
        using var game = new GameplayHost();
        var c = game.Control;
        // DeclaredOnly leaves out inherited fields, and value types are skipped because they
        // cannot be null. An empty array or an empty string counts as missing, just like null.
        // Collecting names rather than a count lets a failure say which fields are unset.
        var missing = typeof(GameControl).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => !f.FieldType.IsValueType && !RunTimeFields.Contains(f.Name))
            .Where(f => f.GetValue(c) is null or Array { Length: 0 } or "")
            .Select(f => f.Name)
            .ToArray();

        Assert.Empty(missing);
        // The filter above passes over this field, as an enum has a value even when nobody set it,
        // so it is checked by itself.
        Assert.Equal(ControlMode.touch, c.controlMode);
    }

    [Fact]
    public void The_supplied_objects_carry_what_the_game_uses_on_them()
    {
        using var game = new GameplayHost();
        var c = game.Control;

        Assert.True(c.VehiclesPositon.Length >= 12);
        Assert.Equal(10, c.MobileLockImages.Length);
        Assert.All(c.MobileLockImages, i => Assert.NotNull(i.GetComponent<UiImage>()));
        // Clips are picked by position, so inserting one before index 6 would shift GetIn and
        // GetOut. The length check comes first so that a short array fails here rather than on the
        // index.
        Assert.True(c.AudioClips.Length >= 8);
        Assert.Equal(["GetIn", "GetOut"], new[] { c.AudioClips[6].Name, c.AudioClips[7].Name });
        Assert.NotEmpty(c.ButtonClick);
        Assert.NotNull(c.Owner.GetComponent<AudioSource>());
        Assert.NotNull(c.Owner.GetComponent<CityTraffic>());
        Assert.NotNull(c.Map.GetComponent<MinimapView>());
        Assert.NotNull(c.Car_camera.GetComponent<VehicleCamera>());
        Assert.NotNull(c.Car_camera.GetComponent<Camera>());
        // Unlike the other cameras, this one has its Camera on its first child, so the order of
        // the children matters.
        Assert.NotNull(c.CraftCamera.GetChild(0).GetComponent<Camera>());
        Assert.NotNull(c.playercamera.GetComponent<Camera>());
        Assert.NotNull(c.CutSceneCamera.GetComponent<Camera>());
        Assert.NotNull(c.Directionlight.GetComponent<DirectionalLight>());
        Assert.Equal(FillMethod.Horizontal, c.Health!.FillMethod);
        Assert.True(c.CraftControl.ChildCount > 0);
        foreach (var bar in new[] { c.TypingDlgBar, c.TypingDlgBar2 })
        {
            Assert.NotNull(bar.GetComponent<TypingText>());
            Assert.NotNull(bar.GetComponent<AudioSource>());
        }
        var character = c.PlayerAnim;
        // Two fields must refer to the very same animator, not to two equal ones.
        Assert.Same(c.animator, character);
        // The names are matched as they are spelled, odd spellings included, so renaming one in
        // the animator alone breaks this check.
        Assert.All(new[] { "DriveCar", "Backtomain", "Opendorr", "Sitincarr", "Rolldorr" }, p => Assert.True(character.HasParameter(p), p));
        Assert.True(character.HasParameter("CarStatus"));
        // The call point is found by index and must stay the character's second child.
        Assert.Equal("CallPoint", character.Owner.GetChild(1).Name);
        Assert.NotNull(character.Owner.GetComponent<MinimapCamera>());
        Assert.True(c.Cap.IsDescendantOf(character.Owner) && c.Glasses.IsDescendantOf(character.Owner) && c.Bag.IsDescendantOf(character.Owner));
    }

    [Fact]
    public void The_scene_starts_on_the_cut_scene_with_every_panel_and_HUD_hidden()
    {
        using var game = new GameplayHost();
        var c = game.Control;

        Assert.True(c.CutSceneCamera.ActiveInHierarchy);
        // The list is kept by hand: a new panel or HUD object that should start hidden has to be
        // added here to be checked.
        Assert.Empty(TestKit.Visibility.Shown(
            c.playercamera, c.Car_camera, c.CraftCamera, c.PlayerAnim.Owner, c.playercanvas, c.car_canvas, c.Helicontrol, c.FylingControl,
            c.CraftControl, c.Map, c.TypingDlgBar, c.TypingDlgBar2, c.getInVehicle, c.getInVehicleAd, c.ShowMsg, c.AdBreak, c.AdBreakBwt,
            c.ShowPopUpNextMission, c.FadeIn, c.PausePanel, c.PausePanel2, c.FailPanel, c.FlyingPlayer));
    }

    [Fact]
    public void The_city_has_lanes_for_traffic_and_solid_buildings_of_varied_heights_and_colours()
    {
        using var game = new GameplayHost();
        var city = game.Control.Environment;

        Assert.NotEmpty(city.GetComponent<RoadNetwork>()!.Graph!.Lanes);
        var buildings = city.FindChild("Buildings")!.Children;
        Assert.True(buildings.Count >= 30);
        Assert.All(buildings, b => Assert.NotNull(b.GetComponent<BoxCollider>()));
        var walls = buildings.Select(b => b.FindChild("Walls")!).ToArray();
        // Heights are rounded to whole units before counting, so walls of 11.9 and 12.2 count as
        // one height and tiny differences do not pass for variety.
        Assert.True(walls.Select(w => MathF.Round(w.LocalScale.Y)).Distinct().Count() >= 10);
        // Distinct materials stand in for colours here, so walls that share a material count once.
        Assert.True(walls.Select(w => w.GetComponent<MeshRenderer>()!.Material).Distinct().Count() >= 6);
        foreach (var part in new[] { "Park", "CarPark", "Airfield", "Farm", "Harbour", "LampPosts", "StreetTrees" })
            Assert.NotNull(city.FindChild(part));
    }

    [Fact]
    public void The_city_draws_with_few_materials_and_meshes()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var renderers = RenderWorld.Of(game.Runtime).Renderers;

        // The limits are on distinct meshes and materials, not on renderers: more objects are fine
        // as long as they reuse what is there. The material limit has to leave room for the six or
        // more wall materials the city test asks for.
        Assert.True(renderers.Select(r => r.Mesh).Distinct().Count() <= 8);
        Assert.True(renderers.Select(r => r.Material).Distinct().Count() <= 80);
    }
}
