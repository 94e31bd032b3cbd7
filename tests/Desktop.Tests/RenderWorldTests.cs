/*
 * Boots small scenes in a headless host and checks what RenderWorld then offers for drawing:
 * renderers, lights, cameras and settings. The scene builders run during Boot and hand their
 * components out through captured variables, after which each test flips switches and reads the
 * lists again. Most changes are expected to show at once; destroying an object and loading a scene
 * are checked after a host step. The remaining tests cover render settings, world bounds and the
 * minimap's filter.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Tests;

/// <summary>What the backend finds to draw follows the components' switches and their objects' activation.</summary>
public class RenderWorldTests
{
    /// <summary>
    /// Registers two scenes and starts the first, index 0; "B" stays empty unless a test needs
    /// somewhere to go. The world is fetched by runtime, so it belongs to this host alone.
    /// </summary>
    private static (HeadlessHost Host, RenderWorld World) Boot(Action<SceneBuilder> build, Action<SceneBuilder>? second = null)
    {
        var list = new BuildList().Add("A", build).Add("B", second ?? (_ => { }));
        var host = new HeadlessHost(list).Boot(0);
        return (host, RenderWorld.Of(host.Runtime));
    }

    /// <summary>
    /// Without a parent the object is made through the builder; with one it is constructed directly
    /// beneath it, which lets a test hide a child through its parent.
    /// </summary>
    private static MeshRenderer Renderer(SceneBuilder b, string name, SceneObject? parent = null)
    {
        var o = parent == null ? b.Create(name) : new SceneObject(name, parent);
        return (MeshRenderer)o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = new Material(name) });
    }

    [Fact]
    public void RenderersAreListedWhileEnabledOnShownObjects()
    {
        // The null! values are placeholders: the builder assigns them before Boot returns, so they
        // can be used from then on.
        MeshRenderer r = null!, child = null!;
        var (host, world) = Boot(b =>
        {
            r = Renderer(b, "Box");
            child = Renderer(b, "Child", r.Owner);
        });
        Assert.Equal(2, world.Renderers.Count);

        r.Owner.SetActive(false);               // hides the child too
        Assert.Empty(world.Renderers);
        r.Owner.SetActive(true);
        Assert.Equal(2, world.Renderers.Count);

        child.Enabled = false;
        // Only the child is switched off, so its parent must stay listed; a component's own switch
        // does not spread to other objects.
        Assert.Equal([r], world.Renderers);
        child.Enabled = true;

        r.Owner.Destroy();
        Assert.Equal(2, world.Renderers.Count); // destruction lands at the end of the frame
        host.Step();
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void CopiesAreListedAndLeavingsDoNotDisturbTheOthers()
    {
        MeshRenderer a = null!, b2 = null!, c = null!;
        var (host, world) = Boot(b => { a = Renderer(b, "A"); b2 = Renderer(b, "B"); c = Renderer(b, "C"); });
        // The copy brings its own renderer, which must be listed straight away, with no step in
        // between.
        var copy = host.Runtime.Copy(a.Owner, new Vector3(5, 0, 0)).GetComponent<MeshRenderer>()!;
        Assert.Equal(4, world.Renderers.Count);

        a.Enabled = false;
        c.Enabled = false;
        a.Enabled = false; // twice is harmless
        // Compared as sets, because switching renderers off and on may change their order and this
        // test does not depend on it.
        Assert.Equal(new HashSet<MeshRenderer> { b2, copy }, world.Renderers.ToHashSet());
        copy.Enabled = false;
        Assert.Equal([b2], world.Renderers);
        a.Enabled = c.Enabled = copy.Enabled = true;
        Assert.Equal(new HashSet<MeshRenderer> { a, b2, c, copy }, world.Renderers.ToHashSet());
    }

    [Fact]
    public void HidingTheSunObjectSwitchesItsLightOff()
    {
        DirectionalLight sun = null!;
        var (_, world) = Boot(b => sun = b.Create("Sun").AddComponent<DirectionalLight>());
        Assert.Equal([sun], world.Lights);
        sun.Owner.SetActive(false);
        Assert.Empty(world.Lights);
        // The object is shown again first, so that the empty list below can only come from the
        // component's own switch.
        sun.Owner.SetActive(true);
        sun.Enabled = false;
        Assert.Empty(world.Lights);
    }

    [Fact]
    public void TheDeepestScreenCameraShowsTheWorldAndTheLatestWinsATie()
    {
        Camera low = null!, high = null!, tied = null!, offscreen = null!;
        var (_, world) = Boot(b =>
        {
            low = b.Create("Low").AddComponent<Camera>();
            high = b.Create("High").AddComponent<Camera>();
            high.Depth = 2;
            tied = b.Create("Tied").AddComponent<Camera>();
            tied.Depth = 2;
            // Hidden at first, so that High wins alone; showing it later creates the tie at depth
            // 2.
            tied.Owner.SetActive(false);
            offscreen = b.Create("Map").AddComponent<Camera>();
            offscreen.Depth = 10;
            // A camera with a target draws off screen: despite its depth of 10 it must never
            // become the main camera, yet it stays in Cameras.
            offscreen.Target = new RenderTarget("Map", 64, 64);
        });
        Assert.Same(high, world.MainCamera);
        tied.Owner.SetActive(true);
        Assert.Same(tied, world.MainCamera);
        tied.Owner.SetActive(false);
        high.Enabled = false;
        Assert.Same(low, world.MainCamera);
        low.Owner.SetActive(false);
        // Low, High and Tied are all off by now, and the off-screen camera must not step in.
        Assert.Null(world.MainCamera);
        Assert.Equal([offscreen], world.Cameras);
    }

    [Fact]
    public void ANewSceneStartsWithDefaultLookButASharedSkyKeepsItsTint()
    {
        // One material used by both scenes, so whatever is stored on it outlives the change of
        // scene.
        var sharedSky = new Material("Sky", ColorRgba.Blue);
        var (host, world) = Boot(
            b => RenderSettings.Of(b.Runtime).Skybox = sharedSky,
            b => RenderSettings.Of(b.Runtime).Skybox = sharedSky);
        var s = RenderSettings.Of(host.Runtime);
        s.FogEnabled = true;
        s.FogDensity = 0.008f;
        s.SkyTint = ColorRgba.FromBytes(1, 1, 1);
        MinimapPass.Of(host.Runtime).Enabled = true;

        host.Runtime.LoadScene("B");
        host.Step();

        // The settings object itself survives the load and only its values are reset, so a
        // reference taken earlier stays usable.
        Assert.Same(s, world.Settings);
        Assert.False(s.FogEnabled);
        Assert.Equal(0.01f, s.FogDensity);
        Assert.Same(sharedSky, s.Skybox);
        // The tint survives because it is kept as a colour parameter on the sky material, which
        // scene B assigns again, while fog returns to its defaults.
        Assert.Equal(ColorRgba.FromBytes(1, 1, 1), s.SkyTint);
        Assert.False(MinimapPass.Of(host.Runtime).Enabled);
    }

    [Fact]
    public void ClearColourIsTheSkyTimesItsTint()
    {
        var s = new RenderSettings { SkyColor = new ColorRgba(0.5f, 1f, 1f, 0.2f), SkyTint = new ColorRgba(1f, 0.5f, 0.25f) };
        // Red is 0.5 * 1, green 1 * 0.5 and blue 1 * 0.25; alpha comes out as 1 although the sky
        // colour has 0.2.
        Assert.Equal(new ColorRgba(0.5f, 0.5f, 0.25f, 1f), s.ClearColor);
        Assert.True(s.Skybox.HasColor(RenderSettings.SkyTintParameter));
    }

    /// <summary>
    /// The NaN row needs more than MathF.Max(0, value), which would pass NaN on.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.008f, 0.008f)]
    public void FogDensityIsNeverNegative(float asked, float kept)
    {
        var s = new RenderSettings { FogDensity = asked };
        Assert.Equal(kept, s.FogDensity);
    }

    [Fact]
    public void EachRuntimeHasItsOwnWorld()
    {
        var (a, worldA) = Boot(b => Renderer(b, "Box"));
        var (b2, worldB) = Boot(_ => { });
        Assert.NotSame(worldA, worldB);
        Assert.Single(worldA.Renderers);
        Assert.Empty(worldB.Renderers);
        // Asking again for the same runtime must find the existing world, not create a fresh one.
        Assert.Same(worldA, RenderWorld.Of(a.Runtime));
        _ = b2;
    }

    [Fact]
    public void RendererBoundsFollowTheObject()
    {
        MeshRenderer r = null!;
        var (_, _) = Boot(b => r = Renderer(b, "Box"));
        r.Owner.LocalPosition = new Vector3(10, 0, 0);
        r.Owner.LocalScale = new Vector3(2, 4, 2);
        r.GetWorldBounds(out var centre, out float radius);
        Assert.Equal(new Vector3(10, 0, 0), centre);
        // A sphere has one radius, so the largest axis scale, 4 out of (2, 4, 2), is applied to
        // keep the whole box inside.
        Assert.Equal(Mesh.Box.BoundsRadius * 4f, radius, 4);
        Assert.Equal(new Vector3(10, 0, 0), r.WorldMatrix.Translation);
        r.Owner.LocalPosition = new Vector3(0, 3, 0);
        // Read again after a second move, so a matrix remembered from the first read would be
        // caught.
        Assert.Equal(new Vector3(0, 3, 0), r.WorldMatrix.Translation);
    }

    [Fact]
    public void MinimapShowsOnlyRenderersOnItsLayersThatAskToBeShown()
    {
        MeshRenderer shown = null!, hidden = null!, otherLayer = null!;
        var (host, _) = Boot(b =>
        {
            shown = Renderer(b, "Shown");
            hidden = Renderer(b, "Hidden");
            hidden.ShowInMinimap = false;
            otherLayer = Renderer(b, "Other");
            otherLayer.Owner.Layer = 5;
        });
        var map = MinimapPass.Of(host.Runtime);
        // Bit 0 admits layer 0 only; the object on layer 5 would need 1 << 5.
        map.LayerMask = 1 << 0;
        Assert.True(map.Shows(shown));
        Assert.False(map.Shows(hidden));
        Assert.False(map.Shows(otherLayer));
    }
}
