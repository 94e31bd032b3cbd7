using Engine;
using Engine.Rendering;

namespace Game.Frontend;

/// <summary>The shapes a <see cref="GizmoObject"/> can stand for.</summary>
public enum GizmoShape
{
    Cube = 0,
    Sphere = 1,
}

/// <summary>
/// Editor markings for an object: a shape, a colour, a size and an optional ray. Only settings;
/// nothing in the game reads them and it does nothing while the game runs.
/// </summary>
public sealed class GizmoObject : Component
{
    public GizmoShape gizmoShape = GizmoShape.Cube;
    public ColorRgba gizmoColor = ColorRgba.White;
    public float gizmoSize = 1f;
    public bool wireMode;
    public bool drawRay;
    public float rayLength = 2f;
}
