namespace Game.Platform.Vehicles;

// Placeholder until the rigid body lands.
public sealed partial class VehicleController
{
    protected override void EveryPhysicsStep() => _pose.BeforeStep(Owner, Clock.PhysicsStepCount);

    private float CurrentSpeed() => 0f;
    private void StopBody() => _steerAngle = 0f;
}
