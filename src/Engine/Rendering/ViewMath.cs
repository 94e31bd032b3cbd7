using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Camera arithmetic in the engine's frame (x right, y up, z forward), in System.Numerics
/// row-vector form (<c>clip = Vector4.Transform(point, view * projection)</c>).
///
/// The clip space produced is the one OpenGL-style backends expect: x to the right, y up,
/// depth from -1 at the near plane to +1 at the far plane, w = distance along the view
/// direction. Because the engine's view space already has x right, y up and z into the screen,
/// no extra mirroring is needed: the z flip a right-handed renderer puts into its own view
/// matrix is simply left out. One consequence for backends: a front face (corners listed so that
/// Cross(b - a, c - a) points out of it) appears clockwise on screen, so the backend culls
/// the faces its API calls "front" (counter-clockwise).
/// </summary>
public static class ViewMath
{
    /// <summary>World to view: the camera at the origin looking along +z with +y up.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>Perspective projection; <paramref name="fieldOfViewDegrees"/> is the vertical angle.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Sanitise(ref aspect, ref near, ref far);
        float fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * (MathF.PI / 180f);
        float f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Orthographic projection showing <paramref name="halfHeight"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        Sanitise(ref aspect, ref near, ref far, allowZeroNear: true);
        halfHeight = MathF.Max(1e-4f, halfHeight);
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Clip coordinates to window pixels (y down from the top left) and the depth along the view.</summary>
    public static Vector3 ClipToScreen(Vector4 clip, Vector2 screenSize)
    {
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, 0f);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * screenSize.X, (0.5f - y * 0.5f) * screenSize.Y, clip.W);
    }

    /// <summary>
    /// The radius in pixels that a sphere shows at on a view <paramref name="viewportHeight"/>
    /// pixels high; infinite for one whose centre is at or behind the eye.
    /// </summary>
    public static float ScreenRadius(Vector3 centre, float radius, in Matrix4x4 view, in Matrix4x4 projection, float viewportHeight)
    {
        float depth = centre.X * view.M13 + centre.Y * view.M23 + centre.Z * view.M33 + view.M43;
        float w = depth * projection.M34 + projection.M44;
        if (w <= 1e-4f) return float.PositiveInfinity;
        return radius * projection.M22 / w * viewportHeight * 0.5f;
    }

    /// <summary>
    /// The world ray through a window pixel (y down from the top left), starting on the near plane.
    /// </summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        float x = pixel.X / MathF.Max(1f, screenSize.X) * 2f - 1f;
        float y = 1f - pixel.Y / MathF.Max(1f, screenSize.Y) * 2f;
        if (!Matrix4x4.Invert(view * projection, out var inverse)) return (Vector3.Zero, Vector3.UnitZ);
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    private static void Sanitise(ref float aspect, ref float near, ref float far, bool allowZeroNear = false)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        float minNear = allowZeroNear ? float.NegativeInfinity : 1e-4f;
        if (!float.IsFinite(near) || near < minNear) near = allowZeroNear ? 0f : 1e-4f;
        if (!float.IsFinite(far) || far <= near + 1e-4f) far = near + 1e-4f + MathF.Max(1f, MathF.Abs(near));
    }
}

/// <summary>The six planes of what a camera sees, for skipping what lies outside.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of the clip-space box -w..w on each axis for <c>viewProjection</c> in row-vector form.</summary>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c4 + c1);
        _right = Normalise(c4 - c1);
        _bottom = Normalise(c4 + c2);
        _top = Normalise(c4 - c2);
        _near = Normalise(c4 + c3);
        _far = Normalise(c4 - c3);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius &&
        Side(_bottom, centre) >= -radius && Side(_top, centre) >= -radius &&
        Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        float len = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
        return len > 1e-12f ? plane / len : new Vector4(0, 0, 0, 1);
    }
}
