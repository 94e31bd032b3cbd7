using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace TestKit;

/// <summary>
/// Walking a character the way a player does: by holding the arrow keys, which feed the game's
/// "Horizontal" (left/right) and "Vertical" (up/down) controls, steering by eye each frame
/// relative to the camera the player looks through.
/// </summary>
public static class PlayerWalking
{
    /// <summary>Within this many metres of the goal the walk goes on in short taps, so the character does not overshoot.</summary>
    public const float TapDistance = 1.2f;

    // Keys are held for this share of the frames while tapping: one frame on, TapPause frames off.
    private const int TapPause = 3;

    // A direction within 22.5 degrees of an axis holds only that axis's key: eight ways to walk.
    private static readonly float DiagonalShare = MathF.Sin(MathF.PI / 8f);

    // Walking into something (a parked car's side) and getting nowhere for this many frames, the
    // player steps round it: for DetourFrames it heads 60 degrees off to one side, the other side
    // the next time.
    private const int StuckFrames = 20, DetourFrames = 30;
    private const float DetourDegrees = 60f;

    /// <summary>
    /// Walks <paramref name="walker"/> to <paramref name="goal"/> (on the ground: its height is
    /// ignored) by holding the arrow keys, forward being where <paramref name="camera"/> looks
    /// (the world's +z when none). Returns once the character stands still within
    /// <paramref name="tolerance"/> metres of the goal; fails the test, saying where it got to,
    /// after <paramref name="maxSeconds"/> of game frames.
    /// </summary>
    public static void WalkTo(this HeadlessHost host, SceneObject walker, Vector3 goal, SceneObject? camera = null,
        float tolerance = 0.35f, double maxSeconds = 30)
    {
        ArgumentNullException.ThrowIfNull(walker);
        var start = walker.Position;
        int frames = host.FramesFor(maxSeconds);
        int frame = 0;
        int walked = 0, detour = 0, detourSide = 1;
        var checkedAt = walker.Position;
        try
        {
            for (int stepped = 0; stepped < frames; stepped++)
            {
                var offset = Flat(goal - walker.Position);
                float distance = offset.Length();
                if (distance <= tolerance)
                {
                    Hold(host, 0, 0);
                    if (StandsStill(host, walker, goal, tolerance, ref stepped)) return;
                    continue;
                }

                bool tapping = distance < TapDistance;
                if (tapping && frame++ % (TapPause + 1) != 0) Hold(host, 0, 0);
                else
                {
                    var (right, forward) = Axes(camera);
                    var way = offset / distance;
                    if (!tapping && ++walked % StuckFrames == 0)
                    {
                        if (Flat(walker.Position - checkedAt).Length() < 0.1f && detour == 0)
                        {
                            detour = DetourFrames;
                            detourSide = -detourSide;
                        }
                        checkedAt = walker.Position;
                    }
                    if (detour > 0)
                    {
                        detour--;
                        way = Vector3.Transform(way, Quaternion.CreateFromAxisAngle(Vector3.UnitY, detourSide * DetourDegrees * MathF.PI / 180f));
                    }
                    float x = Vector3.Dot(way, right), y = Vector3.Dot(way, forward);
                    Hold(host, MathF.Abs(x) > DiagonalShare ? MathF.Sign(x) : 0, MathF.Abs(y) > DiagonalShare ? MathF.Sign(y) : 0);
                }
                host.Step();
            }
        }
        finally
        {
            Hold(host, 0, 0);
        }
        throw new InvalidOperationException(
            $"'{walker.Name}' did not reach {goal} within {maxSeconds} s: it walked from {start} to {walker.Position}.");
    }

    /// <summary>Walks along several points in turn (around an obstacle, say), stopping at each.</summary>
    public static void WalkAlong(this HeadlessHost host, SceneObject walker, IEnumerable<Vector3> points, SceneObject? camera = null,
        float tolerance = 0.35f, double maxSecondsEach = 30)
    {
        foreach (var p in points) host.WalkTo(walker, p, camera, tolerance, maxSecondsEach);
    }

    /// <summary>Lets the keys go and waits a moment; true when the character has come to rest near enough the goal.</summary>
    private static bool StandsStill(HeadlessHost host, SceneObject walker, Vector3 goal, float tolerance, ref int stepped)
    {
        for (int i = 0; i < 32; i++)
        {
            var before = walker.Position;
            host.Step();
            stepped++;
            if (Flat(walker.Position - before).Length() < 1e-3f) break;
        }
        return Flat(goal - walker.Position).Length() <= tolerance;
    }

    /// <summary>The camera's right and forward along the ground, as the walking controls read them.</summary>
    private static (Vector3 Right, Vector3 Forward) Axes(SceneObject? camera)
    {
        var forward = Vector3.UnitZ;
        if (camera.Exists())
        {
            var f = Flat(camera!.Forward);
            if (f.LengthSquared() < 1e-4f) f = Flat(camera.Up);
            if (f.LengthSquared() > 1e-6f) forward = Vector3.Normalize(f);
        }
        return (new Vector3(forward.Z, 0f, -forward.X), forward);
    }

    private static void Hold(HeadlessHost host, float horizontal, float vertical)
    {
        Set(host, Key.Right, horizontal > 0f);
        Set(host, Key.Left, horizontal < 0f);
        Set(host, Key.Up, vertical > 0f);
        Set(host, Key.Down, vertical < 0f);
    }

    private static void Set(HeadlessHost host, Key key, bool down)
    {
        if (down) host.Input.Hold(key);
        else host.Input.Release(key);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
