/*
 * Compares the desktop host's frame time with a hand-written raylib loop that draws the same
 * boxes. Run opens the host's window, loads the box scene, times the bare loop in that window,
 * then times the host, and last times the host on the demo street. Boxes, EyePose and Palette feed
 * both sides, so a change there keeps them equal, while the light angles and far plane are written
 * out twice and must be changed together. The bare loop also reads its fog and colours from the
 * loaded scene's render settings, which is why the scene comes first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Demo;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Frame time of a city of boxes at 1280x720 drawn through the desktop host (engine frame,
/// renderer grouping and culling included), against the floor: a bare raylib loop drawing the
/// same boxes with the same shader from transforms prepared once. Then the full demo street
/// (minimap pass and UI included). Needs a display; without one it starts its own Xvfb and sets
/// LP_NUM_THREADS=8 (unless set), the software renderer's stand-in for an 8-core machine.
/// Options: --boxes N (2000), --frames N (300 measured after 60 warm-up frames).
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// The bare loop takes its aspect ratio from this size too, so it must match the host's window.
    /// </summary>
    private const int Width = 1280, Height = 720, Warmup = 60;

    public static void Run(string[] args)
    {
        int boxes = IntOption(args, "--boxes", 2000);
        int frames = IntOption(args, "--frames", 300);
        // Held until Run returns, and disposed after the host because using declarations unwind in
        // reverse. The second check below tells whether starting a display helped.
        using var display = DisplayCheck.HasDisplay() ? null : VirtualDisplay.Start();
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("render: skipped, no display and no Xvfb (apt-get install xvfb).");
            return;
        }
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all cores";

        var runtime = BenchRuntime(BuildList(boxes));
        using var host = new DesktopHost(runtime, new DesktopOptions { Width = Width, Height = Height, Resizable = false, Audio = false, DefaultFrameRate = 0 });
        host.Open();
        // Index 0 is BoxCity, the first scene added to the list. Building it fills the render
        // settings that MeasureBareLoop reads.
        runtime.LoadSceneNow(0);

        var floor = MeasureBareLoop(runtime, boxes, frames);
        var ours = MeasureHost(host, frames, out long bytesPerFrame);
        // Read before the demo scene is drawn, since these counters describe the latest frame.
        int drawn = host.LastDrawnObjects, calls = host.LastDrawCalls;

        runtime.LoadScene(DemoStreet.SceneName);
        // One frame ahead of the warm-up, so the scene change is kept clear of the timed frames.
        host.Frame();
        var demo = MeasureHost(host, frames, out long demoBytes);
        host.Close();

        string what = $"render: {boxes:N0} boxes, LP_NUM_THREADS={threads}";
        Row(what, "bare raylib loop frame", floor.Mean, "ms", "floor");
        Row(what, "desktop host frame", ours.Mean, "ms", "< 16.7");
        // A bare frame of 10 ms and a host frame of 12 ms give 1.2, which is within the target.
        Row(what, "host / bare loop", ours.Mean / floor.Mean, "ratio", "<= 1.25");
        Row(what, "host frames per second", 1000.0 / ours.Mean, "fps", ">= 60");
        Row(what, "host frame, 95th percentile", ours.P95, "ms", "");
        Row(what, "objects drawn", drawn, "objects", $"in {calls} draw calls");
        Row(what, "managed bytes per host frame", bytesPerFrame, "bytes", "0");
        Row("render: demo street, minimap, dashboard", "host frame", demo.Mean, "ms", "< 16.7");
        Row("render: demo street, minimap, dashboard", "host frames per second", 1000.0 / demo.Mean, "fps", ">= 60");
        Row("render: demo street, minimap, dashboard", "managed bytes per host frame", demoBytes, "bytes", "0");
    }

    private static BuildList BuildList(int boxes) =>
        DemoStreet.AddTo(new BuildList().Add("BoxCity", scene => BoxCity(scene, boxes)));

    private static EngineRuntime BenchRuntime(BuildList list)
    {
        // Keeps engine messages off standard error, where they would mix with the table on a
        // terminal.
        var log = new Engine.Diagnostics.EngineLog(null, writeToStandardError: false);
        return new EngineRuntime(new EngineOptions
        {
            BuildList = list,
            Log = log,
            Config = ConfigSettings.FromDefaults(new Dictionary<string, string>(), log),
            Seed = 7,
        });
    }

    // ---------------------------------------------------------------- the scene

    private const float Spacing = 7f;

    /// <summary>A square grid of boxes, seen at a slant from above so that nearly all are in view.</summary>
    private static void BoxCity(SceneBuilder scene, int boxes)
    {
        var rt = scene.Runtime;
        var s = RenderSettings.Of(rt);
        s.FogEnabled = true;
        s.FogDensity = 0.004f;
        s.FogMode = FogMode.ExponentialSquared;

        var sun = scene.Create("Sun");
        // The bare loop's AddLight repeats these angles.
        sun.LocalRotation = Rotations.FromEuler(50f, -35f, 0f);
        sun.AddComponent(new DirectionalLight());

        var eye = scene.Create("Eye");
        var (position, rotation) = EyePose(boxes);
        eye.LocalPosition = position;
        eye.LocalRotation = rotation;
        eye.AddComponent(new Engine.Rendering.Camera { Far = 2000f });

        // Boxes draws colour indices from 0 to 9, so the palette needs at least ten entries. Boxes
        // of one colour share a material rather than owning one each.
        var palette = new Engine.Rendering.Material[10];
        for (int i = 0; i < palette.Length; i++) palette[i] = new Engine.Rendering.Material($"M{i}", Palette(i));
        foreach (var (pos, size, colour) in Boxes(boxes))
        {
            var o = scene.Create("Box");
            o.LocalPosition = pos;
            o.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = Engine.Rendering.Mesh.Box, Material = palette[colour] });
        }
    }

    /// <summary>
    /// The smallest square grid that holds all the boxes: 2,000 has a root of about 44.7, so the
    /// side is 45. The floor of 1 keeps the modulo and division in Boxes valid.
    /// </summary>
    private static int Side(int boxes) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));

    private static (Vector3, Quaternion) EyePose(int boxes)
    {
        // For 2,000 boxes the extent is 45 * 7 = 315, which puts the eye at (157.5, 173.25,
        // -78.75): centred in x, in front of the first row and tilted down over the grid.
        float extent = Side(boxes) * Spacing;
        return (new Vector3(extent * 0.5f, extent * 0.55f, -extent * 0.25f), Rotations.FromEuler(38f, 0f, 0f));
    }

    /// <summary>
    /// Stays within a byte for the indices in use: index 9 gives 225, 97, 153. From index 12 the
    /// red sum passes 255 and the cast would wrap.
    /// </summary>
    private static ColorRgba Palette(int i) => ColorRgba.FromBytes((byte)(90 + i * 15), (byte)(160 - i * 7), (byte)(120 + (i * 37) % 100));

    /// <summary>The boxes of the city: the same for the host and the bare loop.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size, int Colour)> Boxes(int boxes)
    {
        // Created anew for each enumeration with a fixed seed, so the host scene and the bare loop
        // get identical boxes. The order of the draws below is part of that: height, width, depth,
        // colour.
        var random = new Random(11);
        int side = Side(boxes);
        for (int n = 0; n < boxes; n++)
        {
            float h = 3f + (float)random.NextDouble() * 25f;
            var size = new Vector3(4f + (float)random.NextDouble() * 2f, h, 4f + (float)random.NextDouble() * 2f);
            // With a side of 45, box 50 lands at x = 5 * 7 = 35, z = 7. Widths stay below 6 on a
            // spacing of 7, so neighbours do not touch.
            yield return (new Vector3(n % side * Spacing, h * 0.5f, n / side * Spacing), size, random.Next(10));
        }
    }

    // ---------------------------------------------------------------- measuring

    private static FrameTimes MeasureHost(DesktopHost host, int frames, out long bytesPerFrame)
    {
        for (int i = 0; i < Warmup; i++) host.Frame();
        // Allocated before the byte counter is read, so the array is not charged to the host.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Whole-number division: a total smaller than the frame count reports 0. IntOption
        // guarantees that frames is positive.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return FrameTimes.Of(times);
    }

    /// <summary>The floor: the same boxes, shader, fog and light, one instanced call per frame, nothing else.</summary>
    private static FrameTimes MeasureBareLoop(EngineRuntime runtime, int boxes, int frames)
    {
        // These raylib calls need the graphics context of the window the host has opened.
        var shader = LitShader.Load();
        var mesh = GenMeshCube(1f, 1f, 1f);
        var material = LoadMaterialDefault();
        material.Shader = shader.Shader;

        var transforms = new List<Matrix4x4>();
        // Scale comes before translation, as otherwise the position would be scaled too. Packing
        // the colour in with the matrix lets one instanced call draw boxes of all colours.
        foreach (var (pos, size, colour) in Boxes(boxes))
            transforms.Add(LitShader.Pack(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos), Palette(colour).ToVector4()));
        var items = transforms.ToArray();

        var (eye, rotation) = EyePose(boxes);
        var view = ViewMath.View(eye, rotation);
        // The far plane repeats the scene camera's 2000, so both sides clip at the same distance.
        var projection = ViewMath.Perspective(60f, Width / (float)Height, 0.3f, 2000f);
        var settings = RenderSettings.Of(runtime);
        var sky = new Color(ColorRgba.ToByte(settings.ClearColor.R), ColorRgba.ToByte(settings.ClearColor.G), ColorRgba.ToByte(settings.ClearColor.B), (byte)255);

        void Frame()
        {
            BeginDrawing();
            ClearBackground(sky);
            shader.SetEye(eye);
            shader.SetAmbient(settings.AmbientColor.ToVector3());
            shader.SetFog(settings.FogColor.ToVector3(), settings.FogDensity, true);
            shader.ClearLights();
            shader.AddLight(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(50f, -35f, 0f)), Vector3.One);
            shader.ApplyLights();
            // This camera only opens 3D mode. Its matrices are replaced by the next two calls,
            // which must therefore come after it.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            // Transposed because System.Numerics keeps translation in the last row, while raylib's
            // matrix layout has it in the last column.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            // Mode 0 culls front faces for this draw and mode 1 returns to culling back faces.
            // Without the return, the setting would carry over into the host's frames measured
            // next.
            Rlgl.SetCullFace(0);
            DrawMeshInstanced(mesh, material, items, items.Length);
            Rlgl.SetCullFace(1);
            EndMode3D();
            EndDrawing();
        }

        // The same number of untimed frames as MeasureHost runs, so both start equally warm.
        for (int i = 0; i < Warmup; i++) Frame();
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        UnloadMesh(mesh);
        UnloadMaterial(material); // with the shader
        return FrameTimes.Of(times);
    }

    // ---------------------------------------------------------------- plumbing

    private static void Row(string measure, string figure, double value, string unit, string target) =>
        Report.Row(measure, figure, value, unit, target);

    /// <summary>
    /// Digits only: "-5", "2,000" and "0" all give the fallback, as does a name with no value after
    /// it. Callers can thus divide by the result and size arrays with it.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
