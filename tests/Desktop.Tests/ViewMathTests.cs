using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The engine frame (x right, y up, z forward) drawn through an OpenGL-style clip space: what is
/// to the camera's right must land right of centre, what is above must land above, and front
/// faces must come out clockwise so that the backend's front-face culling keeps them.
/// </summary>
public class ViewMathTests
{
    private const float Aspect = 16f / 9f;

    private static Vector3 Ndc(Vector3 eye, Vector3 euler, Vector3 world)
    {
        var vp = ViewMath.View(eye, Rotations.FromEuler(euler)) * ViewMath.Perspective(60f, Aspect, 0.3f, 1000f);
        var c = Vector4.Transform(new Vector4(world, 1f), vp);
        Assert.True(c.W > 0f, "the point should be in front of the camera");
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    public static TheoryData<Vector3, Vector3, Vector3, int, int> Placements => new()
    {
        // eye, camera euler (pitch, yaw, roll), world point, expected side (x), expected height (y)
        { Vector3.Zero, Vector3.Zero, new(2, 0, 10), 1, 0 },
        { Vector3.Zero, Vector3.Zero, new(-2, 0, 10), -1, 0 },
        { Vector3.Zero, Vector3.Zero, new(0, 2, 10), 0, 1 },
        { Vector3.Zero, new(0, 90, 0), new(10, 0, -2), 1, 0 },   // looking along +x, the right hand points to -z
        { Vector3.Zero, new(0, 180, 0), new(-2, 0, -10), 1, 0 }, // looking along -z, the right hand points to -x
        { new(0, 50, 0), new(90, 0, 0), new(2, 0, 0), 1, 0 },    // looking down: +x to the right...
        { new(0, 50, 0), new(90, 0, 0), new(0, 0, 2), 0, 1 },    // ...and forward (+z) up the screen
        { Vector3.Zero, new(0, 0, 90), new(0, 2, 10), 1, 0 },     // rolled a quarter turn: up now shows to the right
    };

    [Theory, MemberData(nameof(Placements))]
    public void PointsLandOnTheSideTheyAreOn(Vector3 eye, Vector3 euler, Vector3 world, int side, int height)
    {
        var ndc = Ndc(eye, euler, world);
        Assert.Equal(side, Sign(ndc.X));
        Assert.Equal(height, Sign(ndc.Y));
    }

    private static int Sign(float v) => MathF.Abs(v) < 1e-4f ? 0 : Math.Sign(v);

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane()
    {
        var p = ViewMath.Perspective(60f, Aspect, 0.5f, 200f);
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 4);
        Assert.True(Depth(10f) < Depth(20f));
        Assert.True(Vector4.Transform(new Vector4(0, 0, -5, 1), p).W < 0f, "behind the eye gets a negative w and is clipped");
    }

    [Fact]
    public void FrontFacesOfTheBoxAppearClockwiseAndBackFacesCounterClockwise()
    {
        var box = Mesh.Box;
        var eye = new Vector3(1.5f, 2f, -1f);
        var rotation = Rotations.LookRotation(new Vector3(0, 0, 5) - eye, Vector3.UnitY);
        var vp = ViewMath.View(eye, rotation) * ViewMath.Perspective(60f, Aspect, 0.1f, 100f);
        var world = Matrix4x4.CreateTranslation(0, 0, 5);
        int front = 0, back = 0;
        var p = box.Positions;
        var idx = box.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = Vector3.Transform(p[idx[t]], world);
            var b = Vector3.Transform(p[idx[t + 1]], world);
            var c = Vector3.Transform(p[idx[t + 2]], world);
            var outward = Vector3.Cross(b - a, c - a);
            bool facesEye = Vector3.Dot(outward, eye - a) > 0f;
            float area = SignedArea(Project(a, vp), Project(b, vp), Project(c, vp));
            if (facesEye) { front++; Assert.True(area < 0f, "a face turned to the eye must be clockwise on screen"); }
            else { back++; Assert.True(area > 0f, "a face turned away must be counter-clockwise on screen"); }
        }
        Assert.True(front >= 2 && back >= 2);
    }

    private static Vector2 Project(Vector3 w, Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(w, 1f), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }

    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void OrthographicSizeIsHalfTheHeightShown()
    {
        var p = ViewMath.Orthographic(10f, 2f, 0f, 100f);
        var top = Vector4.Transform(new Vector4(0, 10, 5, 1), p);
        var corner = Vector4.Transform(new Vector4(20, -10, 5, 1), p);
        Assert.Equal(1f, top.Y / top.W, 5);
        Assert.Equal(1f, corner.X / corner.W, 5);
        Assert.Equal(-1f, corner.Y / corner.W, 5);
    }

    public static TheoryData<Vector3, float, float> ScreenRadii => new()
    {
        // sphere centre and radius seen from the origin looking along +z (60 degrees, 720 pixels high), its radius on screen
        { new(0, 0, 10), 1f, 62.354f },   // 1 / tan 30 degrees / 10 m * 360 px
        { new(0, 0, 20), 1f, 31.177f },
        { new(0, 0, 20), 2f, 62.354f },
        { new(6, -3, 10), 1f, 62.354f },  // off to the side: measured by depth
    };

    [Theory, MemberData(nameof(ScreenRadii))]
    public void ASphereShowsItsRadiusInPixelsByItsDepth(Vector3 centre, float radius, float pixels)
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var projection = ViewMath.Perspective(60f, Aspect, 0.3f, 1000f);
        Assert.Equal(pixels, ViewMath.ScreenRadius(centre, radius, view, projection, 720f), 2);
    }

    [Fact]
    public void ASphereAtOrBehindTheEyeCountsAsFillingTheView()
    {
        var view = ViewMath.View(new Vector3(0, 0, 5), Quaternion.Identity);
        var projection = ViewMath.Perspective(60f, Aspect, 0.3f, 1000f);
        Assert.Equal(float.PositiveInfinity, ViewMath.ScreenRadius(new Vector3(0, 0, 5), 1f, view, projection, 720f));
        Assert.Equal(float.PositiveInfinity, ViewMath.ScreenRadius(new Vector3(0, 0, -5), 1f, view, projection, 720f));
    }

    [Fact]
    public void OnAMapFromAboveEveryDepthShowsTheSameRadius()
    {
        // The minimap: 120 m across in a 256-pixel picture, so a 2 m tree top is 4.27 px.
        var view = ViewMath.View(new Vector3(0, 100, 0), Rotations.FromEuler(90f, 0f, 0f));
        var projection = ViewMath.Orthographic(60f, 1f, 0f, 1100f);
        Assert.Equal(4.267f, ViewMath.ScreenRadius(new Vector3(10, 8, 5), 2f, view, projection, 256f), 2);
        Assert.Equal(4.267f, ViewMath.ScreenRadius(new Vector3(-20, 0, 0), 2f, view, projection, 256f), 2);
    }

    [Fact]
    public void ScreenPointsAndRaysRoundTrip()
    {
        var host = new Engine.Hosting.HeadlessHost(new Engine.Scenes.BuildList().Add("s", b =>
        {
            var eye = b.Create("Eye");
            eye.LocalPosition = new Vector3(3, 4, -6);
            eye.LocalRotation = Rotations.FromEuler(20, 30, 0);
            eye.AddComponent(new Camera { FieldOfView = 50f });
        })).Boot(0);
        var cam = host.Runtime.FindFirst<Camera>()!;
        var screen = new Vector2(1280, 720);

        var (origin, direction) = cam.ScreenPointToRay(screen / 2f, screen);
        Assert.True(Vector3.Distance(cam.Owner.Forward, direction) < 1e-4f, "the middle pixel looks straight ahead");

        var target = new Vector3(5, 2, 8);
        var pixel = cam.WorldToScreenPoint(target, screen);
        Assert.InRange(pixel.X, 0, screen.X);
        Assert.InRange(pixel.Y, 0, screen.Y);
        Assert.Equal(Vector3.Transform(target, cam.ViewMatrix).Z, pixel.Z, 3);
        (origin, direction) = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), screen);
        var closest = origin + direction * Vector3.Dot(target - origin, direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-2f);
    }

    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new(0, 0, 10), 1f, true },
        { new(0, 0, -10), 1f, false },   // behind
        { new(0, 0, -10), 10.5f, true }, // behind, but reaching past the eye
        { new(0, 0, 600), 1f, false },   // beyond the far plane
        { new(100, 0, 10), 1f, false },  // far off to the side
        { new(0, 0, 0.1f), 0.5f, true }, // straddling the near plane
    };

    [Theory, MemberData(nameof(Spheres))]
    public void FrustumKeepsOnlyWhatCanBeSeen(Vector3 centre, float radius, bool seen)
    {
        var f = new ViewFrustum(ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, Aspect, 0.3f, 500f));
        Assert.Equal(seen, f.Intersects(centre, radius));
    }
}
