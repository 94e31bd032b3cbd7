using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's rendering model with raylib: the off-screen views (cameras with a target,
/// the minimap), then the main camera's view on screen, then the minimap picture in its corner.
/// Renderers are grouped by mesh and texture, and within a group by the detail they show at
/// (round shapes far away are drawn plainer); each is one instanced draw call with a colour per
/// instance. Nothing here allocates once the groups and caches have grown.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly EngineLog _log;
    private readonly LitShader _shader;
    private readonly GpuResources _gpu;
    private readonly Dictionary<BatchKey, Batch> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private bool _warnedNoCamera;
    private MainView? _lastMainView;

    public WorldRenderer(EngineLog log, string contentRoot)
    {
        _log = log;
        _shader = LitShader.Load();
        _gpu = new GpuResources(log, _shader.Shader, contentRoot);
    }

    /// <summary>Objects drawn by the last main view (after culling), for tests and the bench.</summary>
    public int LastDrawnObjects { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastDrawnTriangles { get; private set; }

    /// <summary>Uploads a mesh now rather than when it is first drawn.</summary>
    public void Prepare(EngineMesh mesh) => _gpu.Mesh(mesh);

    /// <summary>Loads a world texture now rather than when it is first drawn.</summary>
    public void Prepare(string texturePath) => _gpu.Material(texturePath);

    /// <summary>Views drawn into pictures; call before the screen frame begins.</summary>
    public void DrawOffscreen(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.Target == null) continue;
            var rt = _gpu.Target(cam.Target);
            BeginTextureMode(rt);
            DrawCameraView(world, cam, cam.Target.Width, cam.Target.Height);
            EndTextureMode();
        }

        var map = world.Minimap;
        if (map.Enabled)
        {
            var rt = _gpu.Target(map.Target);
            BeginTextureMode(rt);
            ClearBackground(ToRaylib(map.Background));
            DrawView(world, map.ViewMatrix, map.ProjectionMatrix, map.EyePosition, map.Target.Height, ~0, minimap: map, fog: false);
            if (map.CentreMarker is { } marker)
            {
                float s = map.Target.Width;
                DrawCircleV(new Vector2(s * 0.5f, s * 0.5f), MathF.Max(3f, s * 0.025f), ToRaylib(marker));
            }
            EndTextureMode();
        }
    }

    /// <summary>The main camera's view, filling the current frame.</summary>
    public void DrawMain(RenderWorld world, int width, int height)
    {
        var cam = world.MainCamera;
        if (cam == null)
        {
            if (!_warnedNoCamera) _log.Warning("No camera is enabled; the world is not drawn.");
            _warnedNoCamera = true;
            ClearBackground(ToRaylib(world.Settings.ClearColor));
            LastDrawnObjects = 0;
            return;
        }
        _warnedNoCamera = false;
        DrawCameraView(world, cam, width, height);
    }

    /// <summary>The minimap picture in its corner of a frame of this size, with a thin frame.</summary>
    public void DrawMinimapOnScreen(RenderWorld world, int width, int height)
    {
        var map = world.Minimap;
        if (!map.Enabled) return;
        var rt = _gpu.Target(map.Target);
        var r = map.ScreenRectFor(new Vector2(width, height));
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Pictures drawn into are stored bottom row first: a negative source height turns them up.
        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), dest, Vector2.Zero, 0f, Color.White);
        DrawRectangleLinesEx(dest, 2f, new Color(20, 20, 20, 220));
    }

    private void DrawCameraView(RenderWorld world, Rendering.Camera cam, int width, int height)
    {
        var settings = world.Settings;
        ClearBackground(ToRaylib(cam.Clear == CameraClear.Sky ? settings.ClearColor : cam.Background));
        float aspect = width / (float)Math.Max(1, height);
        DrawView(world, cam.ViewMatrix, cam.ProjectionMatrix(aspect), cam.Owner.Position, height, cam.CullingMask, minimap: null, fog: settings.FogEnabled);
    }

    private void DrawView(RenderWorld world, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, int viewportHeight, int layerMask, MinimapPass? minimap, bool fog)
    {
        var frustum = new ViewFrustum(view * projection);
        Collect(world, frustum, view, projection, viewportHeight, eye, layerMask, minimap);
        int calls = DrawBatches(world, view, projection, eye, fog, out int triangles);
        if (minimap != null) return;
        LastDrawCalls = calls;
        LastDrawnTriangles = triangles;
        _lastMainView = new MainView(view, projection, eye, fog);
    }

    /// <summary>
    /// Draws the main view's batches of the last frame again, as collected, with nothing else:
    /// the floor a frame of this world cannot go below (the benchmark measures it). False when no
    /// main view has been drawn since the minimap pass last collected.
    /// </summary>
    public bool RedrawLastMainView(RenderWorld world)
    {
        if (_lastMainView is not MainView v) return false;
        ClearBackground(ToRaylib(world.Settings.ClearColor));
        DrawBatches(world, v.View, v.Projection, v.Eye, v.Fog, out _);
        return true;
    }

    private int DrawBatches(RenderWorld world, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, bool fog, out int triangles)
    {
        triangles = 0;
        var settings = world.Settings;
        _shader.SetEye(eye);
        _shader.SetAmbient(settings.AmbientColor.ToVector3());
        _shader.SetFog(settings.FogColor.ToVector3(), fog ? settings.FogDensity : 0f, settings.FogMode == FogMode.ExponentialSquared);
        _shader.ClearLights();
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!_shader.AddLight(l.Direction, l.Color.ToVector3() * l.Intensity)) break;
        }
        _shader.ApplyLights();

        // Begin a 3D pass for its state changes, then put in the engine's own matrices.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The engine's front faces appear clockwise on screen (see ViewMath).
        Rlgl.SetCullFace(CullFront);
        int calls = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool transparent = pass == 1;
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Total == 0 || b.Key.Transparent != transparent) continue;
                var material = _gpu.Material(b.Key.Texture);
                foreach (var level in b.Levels)
                {
                    if (level.Count == 0) continue;
                    DrawMeshInstanced(_gpu.Mesh(level.Mesh), material, level.Items, level.Count);
                    triangles += level.Count * level.Mesh.TriangleCount;
                    calls++;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        EndMode3D();
        return calls;
    }

    private void Collect(RenderWorld world, in ViewFrustum frustum, in Matrix4x4 view, in Matrix4x4 projection, int viewportHeight, Vector3 eye, int layerMask, MinimapPass? minimap)
    {
        // The batches are about to hold another view.
        _lastMainView = null;
        for (int i = 0; i < _batches.Count; i++) _batches[i].Clear();
        int drawn = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh == null || material == null) continue;
            if (minimap != null ? !minimap.Shows(r) : (layerMask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            r.GetWorldBounds(out var centre, out float radius);
            if (!frustum.Intersects(centre, radius)) continue;

            var color = material.Color;
            bool seeThrough = color.A < 0.999f;
            // See-through things keep full detail: they must blend far to near across the whole
            // batch, which one draw call per detail would break.
            int level = mesh.Coarser == null || seeThrough ? 0 : mesh.DetailLevelFor(ViewMath.ScreenRadius(centre, radius, view, projection, viewportHeight));
            var key = new BatchKey(mesh, material.TexturePath, seeThrough);
            if (!_batchIndex.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batchIndex.Add(key, batch);
                _batches.Add(batch);
            }
            batch.Add(level, LitShader.Pack(r.WorldMatrix, color.ToVector4()), Vector3.DistanceSquared(centre, eye));
            drawn++;
        }
        // Opaque things near to far, so that what stands behind them fails the depth test before it
        // is shaded (most of a software renderer's frame is shading); see-through ones far to near,
        // so that they blend over what is behind them.
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            foreach (var level in b.Levels)
            {
                if (level.Count < 2) continue;
                if (b.Key.Transparent) for (int k = 0; k < level.Count; k++) level.Keys[k] = -level.Keys[k];
                Array.Sort(level.Keys, level.Items, 0, level.Count);
            }
        }
        if (minimap == null) LastDrawnObjects = drawn;
    }

    public static Color ToRaylib(ColorRgba c) =>
        new(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A));

    public void Dispose()
    {
        _gpu.Dispose();
        _shader.Dispose();
    }

    private readonly record struct MainView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, bool Fog);

    private readonly record struct BatchKey(EngineMesh Mesh, string? Texture, bool Transparent);

    /// <summary>
    /// The objects of one mesh and texture in a view, each at the detail it shows at (the mesh
    /// and its plainer versions, one draw call each). Every detail shares one room size, grown
    /// when the objects of the whole batch fill it, so that objects moving from one detail to
    /// another never make it grow again.
    /// </summary>
    private sealed class Batch
    {
        public readonly BatchKey Key;
        public readonly Level[] Levels;
        public int Total;
        private int _room = 16;

        public Batch(BatchKey key)
        {
            Key = key;
            int count = 0;
            for (var m = key.Mesh; m != null; m = m.Coarser) count++;
            Levels = new Level[count];
            var mesh = key.Mesh;
            for (int i = 0; i < count; i++, mesh = mesh!.Coarser) Levels[i] = new Level(mesh!, _room);
        }

        public void Clear()
        {
            Total = 0;
            foreach (var level in Levels) level.Count = 0;
        }

        public void Add(int level, in Matrix4x4 m, float key)
        {
            if (Total == _room)
            {
                _room *= 2;
                foreach (var l in Levels) l.Grow(_room);
            }
            Total++;
            Levels[level].Add(m, key);
        }
    }

    private sealed class Level(EngineMesh mesh, int room)
    {
        public readonly EngineMesh Mesh = mesh;
        public Matrix4x4[] Items = new Matrix4x4[room];

        /// <summary>Each item's draw order: its squared distance from the eye.</summary>
        public float[] Keys = new float[room];
        public int Count;

        public void Grow(int room)
        {
            Array.Resize(ref Items, room);
            Array.Resize(ref Keys, room);
        }

        public void Add(in Matrix4x4 m, float key)
        {
            Keys[Count] = key;
            Items[Count++] = m;
        }
    }
}
