namespace Engine.Physics;

/// <summary>The physics simulation the engine steps at each fixed step. Contacts are reported after the step.</summary>
public interface IPhysicsSystem
{
    void Step(float fixedDeltaTime);
}
