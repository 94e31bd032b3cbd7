/*
 * Builds one-scene headless hosts and gives them probes that tests read afterwards. Boot wraps a
 * build delegate in a build list and boots scene 0; the delegate fills the scene through Ground,
 * Box and Body. While the test steps the host, Mover and StepAction act in EveryPhysicsStep and
 * ContactLog records the hooks its object receives. The test then compares positions and logged
 * step numbers with values worked out from Step.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: one physics step per frame.</summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// Seconds per frame, so 50 steps make one second. Mover computes its path from the same value,
    /// so its positions hold only while a physics step lasts this long.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The build delegate has run by the time this returns, which lets tests assign objects to
    /// captured locals inside it and use them right after.
    /// </summary>
    public static HeadlessHost Boot(Action<SceneBuilder> build, Engine.Templates.TemplateRegistry? templates = null)
    {
        var list = new BuildList().Add("Physics", build);
        var host = new HeadlessHost(list, templates, new HeadlessOptions { FrameSeconds = Step });
        host.Boot(0);
        return host;
    }

    public static PhysicsWorld World(this HeadlessHost host) => PhysicsWorld.Of(host.Runtime);

    /// <summary>A static box whose top face is at y = 0.</summary>
    public static SceneObject Ground(SceneBuilder b, float size = 100f)
    {
        var ground = b.Create("Ground");
        // The box is 1 m high and positioned by its centre, so -0.5 + 0.5 puts the top face at 0.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return ground;
    }

    /// <summary>
    /// The position is the box's centre, and a null size gives a 1 m cube. Without a later call to
    /// Body the object has no rigid body and counts as static.
    /// </summary>
    public static SceneObject Box(SceneBuilder b, string name, Vector3 position, Vector3? size = null, bool trigger = false)
    {
        var obj = b.Create(name);
        obj.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return obj;
    }

    public static RigidBody Body(this SceneObject obj, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        // Zero drag keeps damping of spin out of the results that tests compute by hand.
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis, and accepts a distance equal to the
    /// tolerance. A NaN coordinate fails, because the comparison is then false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}

/// <summary>Writes down every contact hook its object receives, with the physics step it came in.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Entries are appended in the order the hooks arrive and are not cleared here, so counts cover
    /// the whole run.
    /// </summary>
    public readonly List<(string What, string Other, long Step)> Lines = new();
    public readonly List<Collision> Collisions = new();
    public Vector3 LastRelativeVelocity;
    public int LastContactCount;
    public Vector3 LastNormal;
    public Vector3 LastPoint;
    public Vector3 LastImpulse;

    private long StepNow => PhysicsWorld.Of(Runtime).StepCount;

    /// <summary>
    /// Logs the object that holds the collider, so a collider on a child appears under the child's
    /// name and not the body's.
    /// </summary>
    protected internal override void OnTriggerEntered(Collider other) => Lines.Add(("enter", other.Owner.Name, StepNow));
    protected internal override void OnTriggerStaying(Collider other) => Lines.Add(("stay", other.Owner.Name, StepNow));
    protected internal override void OnTriggerLeft(Collider other) => Lines.Add(("leave", other.Owner.Name, StepNow));

    protected internal override void OnCollisionEntered(Collision collision)
    {
        Lines.Add(("hit", collision.Object.Name, StepNow));
        LastRelativeVelocity = collision.RelativeVelocity;
        LastContactCount = collision.ContactCount;
        LastImpulse = collision.Impulse;
        // With no contact points, the normal and point keep the values of an earlier hit.
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
            LastPoint = collision.GetContact(0).Point;
        }
    }

    protected internal override void OnCollisionLeft(Collision collision) => Lines.Add(("part", collision.Object.Name, StepNow));

    public int Count(string what, string? other = null) => Lines.Count(l => l.What == what && (other == null || l.Other == other));

    /// <summary>
    /// Returns the step of the earliest matching entry, or -1 if there is none; a null name matches
    /// any object.
    /// </summary>
    public long First(string what, string? other = null)
    {
        foreach (var l in Lines)
            if (l.What == what && (other == null || l.Other == other)) return l.Step;
        return -1;
    }
}

/// <summary>Moves its object along +x at a steady speed, by a chosen means, before each physics step.</summary>
public sealed class Mover : Component
{
    public enum Means { Velocity, MovePosition, SetPosition }

    public Means How;
    /// <summary>
    /// Must equal the object's initial position for the two position-based means, which place it at
    /// Start plus the distance covered.
    /// </summary>
    public Vector3 Start;
    public Vector3 Speed = new(2, 0, 0);
    private long _steps;

    protected internal override void OnStarted()
    {
        // Velocity is set once and the physics carries the body on from there, so this means needs
        // a RigidBody on the object.
        if (How == Means.Velocity) GetComponent<RigidBody>()!.Velocity = Speed;
    }

    protected internal override void EveryPhysicsStep()
    {
        _steps++;
        // Worked out from the step count instead of adding small moves, so rounding does not build
        // up. From x = -5 at 2 m/s, step 94 gives -5 + 2 · 0.02 · 94 = -1.24.
        var target = Start + Speed * (PhysicsTestKit.Step * _steps);
        switch (How)
        {
            case Means.MovePosition: GetComponent<RigidBody>()!.MovePosition(target); break;
            case Means.SetPosition: Owner.Position = target; break;
        }
    }
}

/// <summary>Runs an action before each physics step.</summary>
internal sealed class StepAction : Component
{
    public Action<StepAction>? Action;
    public int Steps;

    protected internal override void EveryPhysicsStep()
    {
        // Counted before the call, so the action sees 1 on its first run.
        Steps++;
        Action?.Invoke(this);
    }
}
