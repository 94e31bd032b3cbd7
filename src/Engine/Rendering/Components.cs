using System.Numerics;

namespace Engine.Rendering;

public enum CameraClear
{
    /// <summary>Clear to the sky colour of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>Clear to the camera's own <see cref="Camera.Background"/>.</summary>
    SolidColor,
}

/// <summary>
/// A point of view. Of the enabled cameras on active objects that draw to the screen (no
/// <see cref="Target"/>), the one with the highest <see cref="Depth"/> shows the world; on a tie,
/// the one enabled last. A camera with a <see cref="Target"/> draws into that picture instead,
/// every frame, before the screen is drawn.
/// The engine calls <see cref="OnEnabled"/>/<see cref="OnDisabled"/> when the camera is switched
/// or its object shown or hidden; that is all it needs to be found by the backend.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public float Depth;
    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float OrthographicSize = 5f;

    public RenderTarget? Target;
    public CameraClear Clear = CameraClear.Sky;
    public ColorRgba Background = ColorRgba.Black;

    /// <summary>Which object layers this camera shows (bit n = layer n).</summary>
    public int CullingMask = ~0;

    internal int RegistryIndex = -1;
    internal long EnabledOrder;

    public Matrix4x4 ViewMatrix => ViewMath.View(Owner.Position, Owner.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? ViewMath.Orthographic(OrthographicSize, aspect, Near, Far)
        : ViewMath.Perspective(FieldOfView, aspect, Near, Far);

    public bool Shows(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Where a world point appears: window pixels (y down from the top left) and its depth along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / MathF.Max(1f, screenSize.Y)));
        if (Orthographic)
        {
            var s = ViewMath.ClipToScreen(clip, screenSize);
            return s with { Z = Vector3.Transform(world, ViewMatrix).Z };
        }
        return ViewMath.ClipToScreen(clip, screenSize);
    }

    /// <summary>The world ray through a window pixel (y down from the top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize) =>
        ViewMath.ScreenPointToRay(pixel, screenSize, ViewMatrix, ProjectionMatrix(screenSize.X / MathF.Max(1f, screenSize.Y)));

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).Register(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).Unregister(this);
}

/// <summary>
/// Sunlight: parallel rays along the object's forward. It lights the world while the component
/// is enabled and its object shown; hiding the object switches the sun off.
/// </summary>
public sealed class DirectionalLight : Component
{
    public ColorRgba Color = ColorRgba.White;
    public float Intensity = 1f;

    internal int RegistryIndex = -1;

    /// <summary>The direction the light travels in (the object's forward).</summary>
    public Vector3 Direction => Owner.Forward;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).Register(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).Unregister(this);
}

/// <summary>
/// Draws a mesh with a material at its object's pose. Drawn while enabled and its object shown,
/// by every camera whose culling mask holds the object's layer, and by the minimap when
/// <see cref="ShowInMinimap"/> is set and the minimap's layer mask holds the layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    public bool ShowInMinimap = true;

    internal int RegistryIndex = -1;
    private int _poseVersion = -1;
    private Matrix4x4 _world;
    private Vector3 _scale;

    /// <summary>Local-to-world matrix of the object, recomputed only when its pose has changed.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>A sphere holding the drawn mesh in world space (a point at the object without a mesh).</summary>
    public void GetWorldBounds(out Vector3 centre, out float radius)
    {
        Refresh();
        if (Mesh == null)
        {
            centre = _world.Translation; radius = 0f;
            return;
        }
        centre = Vector3.Transform(Mesh.BoundsCentre, _world);
        float s = MathF.Max(MathF.Abs(_scale.X), MathF.Max(MathF.Abs(_scale.Y), MathF.Abs(_scale.Z)));
        radius = Mesh.BoundsRadius * s;
    }

    private void Refresh()
    {
        int v = Owner.PoseVersion;
        if (v == _poseVersion) return;
        _poseVersion = v;
        _world = Owner.WorldMatrix;
        _scale = Owner.LossyScale;
    }

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).Register(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).Unregister(this);
}
