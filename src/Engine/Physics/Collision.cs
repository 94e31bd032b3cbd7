namespace Engine.Physics;

/// <summary>What a collision hook is told: the other collider and its object.</summary>
public sealed class Collision
{
    public Collision(Collider other) => Collider = other;

    public Collider Collider { get; }
    public SceneObject Object => Collider.Owner;
}
