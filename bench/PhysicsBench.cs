/*
 * Builds a repeatable city of static blocks and ray-cast cars, then times it in two passes over
 * one running world. In the first pass the runtime runs whole frames, and Driver components push
 * their cars from the physics-step callback. The second pass calls Drive and the world's Step by
 * hand, starting from where the first pass left the cars. The printed table therefore mixes
 * sources: physics and whole-frame rows come from the first pass, the wheel-script row and the
 * bytes per step from the second.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;

namespace Bench;

/// <summary>
/// Physics cost in a city-sized scene: 30 vehicle-sized bodies (2 × 1.5 × 4.5 m, 1200 kg) held up
/// by four wheel rays each and driven through the streets of 1,000 static blocks.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Serves as frame length, as step length and as the tick of the drivers' own clock. The passes
    /// stay comparable only while a frame of this length holds one fixed step.
    /// </summary>
    private const float StepSeconds = 0.02f;
    private const int Cars = 30, Blocks = 1000, WarmUpSteps = 3000, MeasuredSteps = 1000;

    public static void Run()
    {
        var runtime = new EngineRuntime(new EngineOptions { BuildList = new BuildList().Add("City", BuildCity) });
        runtime.LoadSceneNow(0);
        var world = PhysicsWorld.Of(runtime);
        var drivers = runtime.FindAll<Driver>();

        // Warm up long enough (in steps and in wall-clock time) for the JIT to settle on optimised code.
        var warmUp = Stopwatch.StartNew();
        // Both conditions must be met to stop: at least 3,000 steps (60 simulated seconds) and at
        // least 2 s of real time, so a fast machine runs more steps.
        for (int i = 0; i < WarmUpSteps || warmUp.Elapsed.TotalSeconds < 2; i++) runtime.RunFrame(StepSeconds);

        // Pass 1: the engine's own fixed steps (wheel scripts, then the physics step).
        var frame = new double[MeasuredSteps];
        var physics = new double[MeasuredSteps];
        long frameBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(StepSeconds);
            frame[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            physics[i] = world.LastStepMilliseconds;
        }
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;

        // Pass 2: the wheel scripts and the physics step called directly, to count what the step itself allocates.
        var scripts = new double[MeasuredSteps];
        // Summed around world.Step alone, so what the wheel scripts allocate is left out.
        long stepBytes = 0;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // Forces go in before the step that consumes them, the same order as in the first
            // pass.
            foreach (var d in drivers) d.Drive();
            scripts[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(StepSeconds);
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // WheelsOnGround still holds the count from the last Drive call; three of four wheels are
        // enough to count as upright.
        int grounded = drivers.Count(d => d.WheelsOnGround >= 3);
        float speed = drivers.Average(d => d.Body.Velocity.Length());
        Console.WriteLine($"Physics: {Cars} vehicles (1200 kg, 4 wheel rays each), {Blocks} static blocks, {StepSeconds} s steps, " +
                          $"{MeasuredSteps} steps after {WarmUpSteps} warm-up; {grounded}/{Cars} on their wheels, mean speed {speed:0.0} m/s, {world.ContactCount} contacts");
        Console.WriteLine("| per 0.02 s step                      | mean ms | p99 ms | max ms |");
        Console.WriteLine("|--------------------------------------|---------|--------|--------|");
        Row("physics step (sync, solve, contacts)", physics);
        Row("wheel scripts (120 rays + forces)", scripts);
        Row("whole fixed-step frame", frame);
        Console.WriteLine($"allocated per physics step: {stepBytes / (double)MeasuredSteps:0.#} B; per whole frame: {frameBytes / (double)MeasuredSteps:0.#} B");
        // The verdict uses the median, so a few slow steps that raise the mean in the table do not
        // decide it.
        Console.WriteLine($"target: physics step under 2 ms on one core -> {(Percentile(physics, 0.5) < 2.0 ? "met" : "NOT met")}");
    }

    private static void Row(string name, double[] samples) =>
        Console.WriteLine($"| {name,-36} | {samples.Average(),7:0.000} | {Percentile(samples, 0.99),6:0.000} | {samples.Max(),6:0.000} |");

    /// <summary>
    /// Picks a sample by rank without interpolating: with 1,000 samples, 0.99 gives index 990. The
    /// Min keeps p = 1 inside the array, and sorting a copy leaves the caller's samples in time
    /// order.
    /// </summary>
    private static double Percentile(double[] samples, double p)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static void BuildCity(SceneBuilder b)
    {
        const int columns = 40;
        const float spacing = 30f;
        var ground = b.Create("Ground");
        // The slab is 1 thick and centred at -0.5, so its top lies at y = 0. It spans x -300 to
        // 2700 and z -100 to 900, beyond the whole grid of blocks.
        ground.Position = new Vector3(columns * spacing, -0.5f, 400);
        ground.AddComponent<BoxCollider>().Size = new Vector3(columns * spacing * 2 + 600, 1, 1000);

        uint seed = 12345;
        // The multiplication wraps in 32 bits. Dropping the low 8 bits leaves 24, and dividing by
        // 2^24 gives a value from 0 up to but not including 1. The fixed seed makes the same city
        // in every run, as long as the order of the Next calls stays as it is.
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < Blocks; i++)
        {
            float height = 6 + Next() * 40;
            var block = b.Create($"Block{i}");
            // Forty blocks to a row, 25 rows: block 41 stands at x = 30, z = 30. Half the height
            // as y puts its base on the ground.
            block.Position = new Vector3(i % columns * spacing, height / 2, i / columns * spacing);
            block.Rotation = Rotations.FromEuler(0, (Next() - 0.5f) * 6, 0);
            block.AddComponent<BoxCollider>().Size = new Vector3(16 + Next() * 4, height, 16 + Next() * 4);
        }

        for (int i = 0; i < Cars; i++)
        {
            // Along the streets between the rows of blocks, heading +x.
            var car = b.Create($"Car{i}");
            // Cars 0 to 24 start at x = 10, one per row, and the rest at x = 100. Car 27 gets z =
            // 2 * 30 + 15 = 75, midway between two rows.
            car.Position = new Vector3(10 + i / 25 * 90, 0.9f, i % 25 * spacing + spacing / 2);
            car.Rotation = Rotations.FromEuler(0, 90, 0);
            var shell = new SceneObject("Shell", car) { LocalPosition = new Vector3(0, 0.35f, 0) };
            shell.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4.5f);
            var body = car.AddComponent<RigidBody>();
            body.Mass = 1200;
            body.Drag = 0.05f;
            body.AngularDrag = 0.5f;
            var driver = car.AddComponent<Driver>();
            driver.Body = body;
            // A different phase per car keeps them from weaving in unison.
            driver.Phase = i * 0.7f;
            driver.Lane = car.Position.Z;
            driver.Start = car.Position;
        }
    }

    /// <summary>A ray-cast vehicle: a spring and damper per wheel, sideways grip, rear-wheel drive and gentle weaving.</summary>
    private sealed class Driver : Component
    {
        private const float Rest = 0.55f, Stiffness = 24000f, Damper = 2400f, Grip = 2500f, Thrust = 3000f, TopSpeed = 14f;
        /// <summary>
        /// Front pair first, rear pair second: Drive gives thrust to indices 2 and up, so
        /// reordering these changes which wheels are driven.
        /// </summary>
        private static readonly Vector3[] Mounts =
        [
            new(-0.85f, -0.2f, 1.4f), new(0.85f, -0.2f, 1.4f), new(-0.85f, -0.2f, -1.4f), new(0.85f, -0.2f, -1.4f),
        ];

        public RigidBody Body = null!;
        public float Phase;
        public float Lane;
        public Vector3 Start;
        public int WheelsOnGround;
        private PhysicsWorld _world = null!;
        private float _time;

        /// <summary>
        /// Drive casts rays through this world, so it can only be called once the component has
        /// started.
        /// </summary>
        protected override void OnStarted() => _world = PhysicsWorld.Of(Runtime);

        protected override void EveryPhysicsStep() => Drive();

        public void Drive()
        {
            _time += StepSeconds;
            // At the end of its street the car starts over (a script move, kept at speed).
            if (Owner.Position.X > 1150f || Owner.Position.Y < -5f) Owner.SetPositionAndRotation(Start, Rotations.FromEuler(0, 90, 0));
            // Read after the possible reset above, so the axes belong to the pose the car now has.
            var rotation = Owner.Rotation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float speed = Vector3.Dot(Body.Velocity, forward);
            WheelsOnGround = 0;
            for (int i = 0; i < Mounts.Length; i++)
            {
                Vector3 mount = Owner.TransformPoint(Mounts[i]);
                // The ray runs down the car's own axis for the spring's rest length. The mounts
                // lie inside the car's shell, hence the ignored body. A wheel that hits nothing
                // gets no force at all.
                if (!_world.Raycast(mount, -up, out var hit, Rest, ignore: Body)) continue;
                WheelsOnGround++;
                Vector3 pointVelocity = Body.VelocityAtPoint(mount);
                // At a distance of 0.45 the spring gives 0.1 * 24000 = 2400; a mount sinking at
                // 0.5 m/s adds 1200, one rising at 1 m/s cancels it.
                float spring = (Rest - hit.Distance) * Stiffness - Vector3.Dot(pointVelocity, up) * Damper;
                // A negative sum is dropped, because the ground can push a wheel but not pull it
                // down.
                if (spring > 0f) Body.AddForceAtPosition(up * spring, mount);
                Body.AddForceAtPosition(right * (-Vector3.Dot(pointVelocity, right) * Grip), hit.Point);
                if (i >= 2 && speed < TopSpeed) Body.AddForceAtPosition(forward * Thrust, hit.Point);
            }
            if (WheelsOnGround == 0) return;
            // Keep to the lane, weaving a little about its centre line.
            float offset = Owner.Position.Z - Lane - MathF.Sin(_time * 0.5f + Phase) * 1.5f;
            // An offset of 1 asks for a sideways heading of -0.15, back towards the line; from 2
            // outwards the clamp holds it at 0.3.
            float wanted = Math.Clamp(-0.15f * offset, -0.3f, 0.3f);
            // The street runs along x, so forward.Z is the sideways part of the heading. Positive
            // torque about up lowers it towards the wanted value, and the yaw-rate term damps the
            // swing.
            Body.AddTorque(up * (8000f * (forward.Z - wanted) - 4000f * Vector3.Dot(Body.AngularVelocity, up)));
        }
    }
}
