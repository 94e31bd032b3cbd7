using System.Numerics;
using Engine.Hosting;

namespace TestKit;

/// <summary>Driving a headless game host the way a test waits for things: steps until something holds, taps with the pointer.</summary>
public static class HostStepping
{
    /// <summary>Steps until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, when it has not after <paramref name="maxSeconds"/> of game frames.</summary>
    public static void StepUntilTrue(this HeadlessHost host, Func<bool> condition, string what, double maxSeconds = 60)
    {
        if (!host.StepUntil(condition, maxSeconds))
            throw new InvalidOperationException($"Waited {maxSeconds} s of frames for {what}, in vain.");
    }

    /// <summary>
    /// The frames that this many seconds take at full speed: the bound of every wait in the kit,
    /// counted in frames so that a game whose time stands still (time scale 0) still runs out of them.
    /// </summary>
    public static int FramesFor(this HeadlessHost host, double seconds) => (int)Math.Ceiling(Math.Max(0, seconds) / host.FrameSeconds);

    /// <summary>Presses the pointer at a window position (pixels, y down) for one frame and lifts it on the next.</summary>
    public static void TapAt(this HeadlessHost host, Vector2 position, int pointer = 0)
    {
        host.Input.PointerDown(position, pointer);
        host.Step();
        host.Input.PointerUp(pointer);
        host.Step();
        host.Input.Lift(pointer);
        host.Step();
    }
}
