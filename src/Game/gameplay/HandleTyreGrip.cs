using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Gameplay;

/// <summary>
/// Adds sideways grip, downforce and extra gravity to the rigid body on its object. While tyres
/// touch the ground, or during the first 0.3 s in the air, the body gets grip against sliding and
/// a downforce that grows with forward speed; after longer in the air it gets twice its weight
/// on top of gravity.
///
/// The tyres on the ground come from an <see cref="IGroundContactSource"/> on the same object,
/// read at every physics step; a report of tyres on the ground also starts the air time afresh.
/// Without a source nothing counts the tyres, so the air time only grows.
///
/// Hooks: started - clears the speeds; every frame - clears the tyre count, adds the frame time to
/// the timers; every physics step - the forces.
/// </summary>
public sealed class HandleTyreGrip : Component
{
    public const float AirTimeLimit = 0.3f;
    public const float GripFactor = -140f;

    public float unstableTime;
    public float airTime;
    public int tiresOnGround;
    public float xVel;
    public float tireGrip = 1000f;
    public float downforce = 55000f;
    public float zVel;

    private RigidBody? _body;
    private IGroundContactSource? _ground;
    private bool _warnedBody;

    protected override void OnStarted()
    {
        xVel = 0f;
        zVel = 0f;
        _body = GetComponent<RigidBody>();
        _ground = GetComponent<IGroundContactSource>();
    }

    protected override void EveryFrame()
    {
        float dt = Clock.FrameDeltaTime;
        tiresOnGround = 0;
        airTime += dt;
        unstableTime += dt;
    }

    protected override void EveryPhysicsStep()
    {
        if (!_body.Exists())
        {
            if (!_warnedBody) Log.Warning($"{this}: there is no rigid body on '{Owner.Name}' to hold.");
            _warnedBody = true;
            return;
        }
        ReadGroundContact();
        float dt = Clock.DeltaTime;
        var local = Owner.InverseTransformDirection(_body!.Velocity);
        xVel = local.X;
        zVel = local.Z;

        if (tiresOnGround > 0 || airTime < AirTimeLimit)
        {
            _body.AddForce(Owner.Right * (xVel * tireGrip * GripFactor * dt));
            _body.AddForce(Owner.Up * (-downforce * MathF.Abs(zVel) * dt));
        }
        else if (airTime > AirTimeLimit)
        {
            _body.AddForce(2f * _body.Mass * PhysicsWorld.Of(Runtime).Gravity);
        }
    }

    private void ReadGroundContact()
    {
        if (_ground is not Component source || !source.Exists() || !source.IsActiveAndEnabled) return;
        int tyres = _ground.TyresOnGround;
        tiresOnGround = tyres;
        if (tyres > 0) airTime = 0f;
    }
}
