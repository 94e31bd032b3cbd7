using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Missions;
using Game.Platform.Paths;

namespace Content.Levels.Missions;

/// <summary>
/// The people of the passenger missions: low-poly figures with an animator that knows the
/// passenger bools ("walk", "idle", "open", "sit", "getout") and a path follower to walk with.
/// The pose follows the bools: walking swings the legs, opening reaches out an arm, sitting bends
/// the knees, getting out steps down.
/// </summary>
public static class People
{
    private static readonly Lazy<AnimatorController> SharedController = new(BuildController);

    public static AnimatorController Controller => SharedController.Value;

    /// <summary>
    /// A person standing at <paramref name="at"/> facing <paramref name="yaw"/>, with its animator
    /// and a path follower that starts switched off. With <paramref name="startsByItself"/> it
    /// walks its path the first time it is switched on.
    /// </summary>
    public static SceneObject Person(SceneObject parent, string name, Vector3 at, float yaw, Material shirt, Material trousers,
        bool startsByItself = true, WaypointPath? path = null, float speed = 1.4f)
    {
        var person = new SceneObject(name, parent) { LocalPosition = at, LocalRotation = Rotations.FromEuler(0f, yaw, 0f) };
        Figure.Build(person, shirt, trousers, Vector3.Zero);
        person.AddComponent(new Animator { Controller = Controller });
        person.AddComponent(new PathFollower { Path = path, Speed = speed, StartOnFirstEnable = startsByItself, Enabled = false });
        return person;
    }

    /// <summary>A path under <paramref name="parent"/>, its points placed in the parent's own space (world space for a level root; the vehicle's for a vehicle).</summary>
    public static WaypointPath Path(SceneObject parent, string name, params Vector3[] points)
    {
        var o = new SceneObject(name, parent);
        for (int i = 0; i < points.Length; i++) new SceneObject("P" + i, o) { LocalPosition = points[i] };
        return o.AddComponent<WaypointPath>();
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Passenger");
        foreach (var b in new[] { Passengers.Walk, Passengers.Idle, Passengers.Open, Passengers.Sit, Passengers.GetOut }) c.AddBool(b);
        c.AddState("Passenger", 0.9f, loop: true, new StatePose(Pose));
        return c;
    }

    private static void Pose(Animator a, float clipTime)
    {
        var model = a.Owner.FindChild(Figure.ModelName);
        if (model == null) return;
        float legL = 0f, legR = 0f, armL = 0f, armR = 0f, lift = 0f;
        if (a.GetBool(Passengers.Walk))
        {
            float s = 30f * MathF.Sin(clipTime / 0.9f * MathF.Tau);
            legL = s; legR = -s; armL = -0.8f * s; armR = 0.8f * s;
        }
        else if (a.GetBool(Passengers.Sit))
        {
            legL = legR = -80f;
            lift = -0.45f;
        }
        else if (a.GetBool(Passengers.Open))
        {
            armR = -75f;
        }
        else if (a.GetBool(Passengers.GetOut))
        {
            legR = -40f;
            armL = -30f;
        }
        Turn(model, "LegL", legL);
        Turn(model, "LegR", legR);
        Turn(model, "ArmL", armL);
        Turn(model, "ArmR", armR);
        model.LocalPosition = new Vector3(0f, lift, 0f);
    }

    private static void Turn(SceneObject model, string limb, float pitch)
    {
        var o = model.FindChild(limb);
        if (o != null) o.LocalRotation = Rotations.FromEuler(pitch, 0f, 0f);
    }
}
