namespace Engine.Physics;

/// <summary>A collision shape on an object. The physics system fills in the shapes.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger;
}
