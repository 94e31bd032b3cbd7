using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Desktop.Demo;

/// <summary>
/// Test content that shows the window's orientation: the camera at the origin looks along +z;
/// a red box stands to the right (+x), a blue one to the left (-x), a green one above (+y).
/// Below the middle, a white plane faces the camera (seen) and, beside it, a black plane faces
/// away (not seen, since only front faces are drawn). No fog; the sky is plain grey.
/// Over it, two filled UI images: a yellow bar filled halfway from the left at (40, 40, 200, 60)
/// and a magenta square at (1040, 40, 200, 200) filled a quarter turn clockwise from the top.
/// </summary>
public static class DemoAxes
{
    public const string SceneName = "DemoAxes";

    public static readonly ColorRgba Sky = ColorRgba.FromBytes(128, 128, 128);

    public static BuildList AddTo(BuildList list) => list.Add(SceneName, Build);

    public static void Build(SceneBuilder scene)
    {
        var settings = RenderSettings.Of(scene.Runtime);
        settings.SkyColor = Sky;
        // Full ambient light and no sun: every surface shows its own colour exactly.
        settings.AmbientColor = ColorRgba.White;

        var eye = scene.Create("Eye");
        eye.AddComponent(new Camera { FieldOfView = 60f });

        Item(scene, "Right", new Vector3(3f, 0f, 10f), ColorRgba.Red, Mesh.Box, Quaternion.Identity);
        Item(scene, "Left", new Vector3(-3f, 0f, 10f), ColorRgba.Blue, Mesh.Box, Quaternion.Identity);
        Item(scene, "Up", new Vector3(0f, 3f, 10f), ColorRgba.Green, Mesh.Box, Quaternion.Identity);
        // A plane faces +y; tipped back by -90 degrees about x it faces -z, towards the camera.
        Item(scene, "FacingCamera", new Vector3(-1.2f, -2.5f, 10f), ColorRgba.White, Mesh.Plane, Rotations.FromEuler(-90f, 0f, 0f));
        Item(scene, "FacingAway", new Vector3(1.2f, -2.5f, 10f), ColorRgba.Black, Mesh.Plane, Rotations.FromEuler(90f, 0f, 0f));

        var canvas = scene.Create("Fills").AddComponent<Canvas>();
        Fill(canvas, "HalfBar", 40, 40, 200, 60, UiColor.FromBytes(255, 255, 0), FillMethod.Horizontal, FillOrigin.Left, 0.5f);
        Fill(canvas, "QuarterTurn", 1040, 40, 200, 200, UiColor.FromBytes(255, 0, 255), FillMethod.Radial360, FillOrigin.Top, 0.25f);
    }

    private static void Fill(Canvas canvas, string name, float x, float y, float w, float h, UiColor color, FillMethod method, FillOrigin origin, float amount)
    {
        DemoPanel.Element(canvas.Owner, name, x, y, w, h).AddComponent(new UiImage { Color = color, FillMethod = method, FillOrigin = origin, FillAmount = amount });
    }

    private static void Item(SceneBuilder scene, string name, Vector3 position, ColorRgba color, Mesh mesh, Quaternion rotation)
    {
        var o = scene.Create(name);
        o.LocalPosition = position;
        o.LocalRotation = rotation;
        o.LocalScale = new Vector3(2f);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, color) });
    }
}
