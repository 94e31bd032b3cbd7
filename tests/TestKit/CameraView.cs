using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Gameplay;

namespace TestKit;

/// <summary>What a camera sees of a vehicle, measured from the vehicle's drawn meshes: whether the camera is inside it and whether it is in view.</summary>
public static class CameraView
{
    /// <summary>The shown drawn parts of <paramref name="obj"/> whose own mesh box holds <paramref name="point"/>, by name; those of <paramref name="except"/> (someone aboard) left out.</summary>
    public static string[] PartsHolding(SceneObject obj, Vector3 point, SceneObject? except = null)
    {
        var holding = new List<string>();
        foreach (var r in ShownParts(obj))
        {
            if (except != null && Under(r.Owner, except)) continue;
            if (!Matrix4x4.Invert(r.WorldMatrix, out var toLocal)) continue;
            var p = Vector3.Transform(point, toLocal);
            if (Within(p, r.Mesh!.BoundsMin, r.Mesh.BoundsMax)) holding.Add(SceneQuery.PathOf(r.Owner));
        }
        return holding.ToArray();
    }

    /// <summary>The box round every shown drawn part of <paramref name="obj"/>, in the object's own frame (position and rotation).</summary>
    public static (Vector3 Min, Vector3 Max) WholeBox(SceneObject obj)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var back = Quaternion.Conjugate(obj.Rotation);
        foreach (var r in ShownParts(obj))
        {
            var world = r.WorldMatrix;
            var a = r.Mesh!.BoundsMin;
            var b = r.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? a.X : b.X, (c & 2) == 0 ? a.Y : b.Y, (c & 4) == 0 ? a.Z : b.Z);
                var local = Vector3.Transform(Vector3.Transform(corner, world) - obj.Position, back);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        return (min, max);
    }

    /// <summary>Whether <paramref name="point"/> lies inside <see cref="WholeBox"/>.</summary>
    public static bool InsideWholeBox(SceneObject obj, Vector3 point)
    {
        var (min, max) = WholeBox(obj);
        return Within(Vector3.Transform(point - obj.Position, Quaternion.Conjugate(obj.Rotation)), min, max);
    }

    /// <summary>The middle of <see cref="WholeBox"/>, in the world.</summary>
    public static Vector3 Middle(SceneObject obj)
    {
        var (min, max) = WholeBox(obj);
        return obj.Position + Vector3.Transform((min + max) * 0.5f, obj.Rotation);
    }

    /// <summary>Whether a world point is in front of the camera and inside its picture (a 16:9 window unless told).</summary>
    public static bool InView(Camera camera, Vector3 point, float aspect = 16f / 9f)
    {
        var local = Vector3.Transform(point - camera.Owner.Position, Quaternion.Conjugate(camera.Owner.Rotation));
        if (local.Z <= camera.Near) return false;
        float up = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return MathF.Abs(local.Y / local.Z) < up && MathF.Abs(local.X / local.Z) < up * aspect;
    }

    /// <summary>
    /// From the moment the walking camera comes back (after getting out, Next or a ride), every
    /// frame for <paramref name="seconds"/> (failing with what it saw otherwise): it stands inside no drawn part of a parked vehicle
    /// (the character's own parts, when it sits in one, left out), and the character is in its view.
    /// </summary>
    public static void WatchTheWalkingCamera(this HeadlessHost host, string when, double seconds)
    {
        host.StepUntilTrue(() => GameControl.manager.Exists() && GameControl.manager!.playercamera.ActiveInHierarchy && !GameControl.driving,
            "the walking camera " + when, 10);
        var c = GameControl.manager!;
        var camera = c.playercamera.GetComponent<Camera>()!;
        var character = c.PlayerAnim.Owner;
        var parked = ObjectsPool.SharedInstance!.PooledObjects;
        double start = host.Clock.Time;
        while (host.Clock.Time < start + seconds)
        {
            var eye = camera.Owner.Position;
            string at = $"{when}, {host.Clock.Time - start:0.00} s on";
            foreach (var vehicle in parked.Where(p => p.ActiveInHierarchy))
            {
                var inside = PartsHolding(vehicle, eye, except: character);
                if (inside.Length > 0) throw new InvalidOperationException($"{at}: the walking camera at {eye} is inside {string.Join(", ", inside)}");
            }
            if (!InView(camera, character.Position + Vector3.UnitY))
                throw new InvalidOperationException($"{at}: the character at {character.Position} is out of the walking camera's view from {eye}");
            host.Step();
        }
    }

    private static IEnumerable<MeshRenderer> ShownParts(SceneObject obj) =>
        obj.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null && r.Enabled && r.Owner.ActiveInHierarchy);

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static bool Within(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;
}
