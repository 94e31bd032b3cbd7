/*
 * Turns engine meshes, texture paths and render targets into raylib objects. Each lookup returns
 * its cached entry, or builds one, stores it and returns it, so later changes to a cached source
 * are not picked up. Materials share the shader given to the constructor, which is only borrowed
 * and is not unloaded here. Creating and disposing both need raylib's window, because they talk to
 * the graphics card.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// The graphics-card copies of engine assets, made on first use and kept until the window
/// closes: meshes, one raylib material per texture file (all on the world shader), and the
/// pictures behind render targets.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private readonly EngineLog _log;
    private readonly string _contentRoot;
    private readonly Shader _shader;
    private readonly Dictionary<EngineMesh, RlMesh> _meshes = new();
    private readonly Dictionary<string, RlMaterial> _materials = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new();
    /// <summary>
    /// Stands in for null paths and unreadable files, so many entries of _materials can point at
    /// this one map array.
    /// </summary>
    private readonly RlMaterial _plain;

    public GpuResources(EngineLog log, Shader shader, string contentRoot)
    {
        _log = log;
        _contentRoot = contentRoot;
        _shader = shader;
        // Must come after _shader is set, because NewMaterial copies that field into the material.
        _plain = NewMaterial();
    }

    public RlMesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>The material for a texture file (null: plain colour). A file that cannot be read is logged once and drawn plain.</summary>
    public RlMaterial Material(string? texturePath)
    {
        if (texturePath == null) return _plain;
        if (_materials.TryGetValue(texturePath, out var m)) return m;
        // A failed load leaves this value in place, and it is cached like a success, so the
        // warning is not repeated and the disk is not tried again.
        m = _plain;
        string? file = ContentFiles.Resolve(_contentRoot, texturePath, out string? error);
        if (file == null)
        {
            _log.Warning($"Texture {error} Drawing its surfaces in plain colour.");
        }
        else if (!File.Exists(file))
        {
            _log.Warning($"Texture '{texturePath}' was not found; drawing its surfaces in plain colour.");
        }
        else
        {
            var texture = LoadTexture(file);
            if (!IsTextureValid(texture))
            {
                _log.Warning($"Texture '{texturePath}' could not be read as an image; drawing its surfaces in plain colour.");
            }
            else
            {
                // Trilinear filtering blends between mipmap levels, so the levels have to exist
                // before the filter is chosen.
                GenTextureMipmaps(ref texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
                _textures.Add(texture);
                // A copied raylib material still points at the same map array. Writing the texture
                // into a copy of _plain would put it on every plain surface, so each texture gets
                // a material of its own.
                m = NewMaterial();
                unsafe { m.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture; }
            }
        }
        _materials.Add(texturePath, m);
        return m;
    }

    public RenderTexture2D Target(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        rt = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets.Add(target, rt);
        return rt;
    }

    private RlMaterial NewMaterial()
    {
        var m = LoadMaterialDefault();
        m.Shader = _shader;
        return m;
    }

    private static unsafe RlMesh Upload(EngineMesh mesh)
    {
        // The Alloc calls size their arrays from these two counts and take raylib's own memory,
        // which UnloadMesh later frees.
        var gpu = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.TexCoords;
        var v = gpu.VerticesAs<System.Numerics.Vector3>();
        var n = gpu.NormalsAs<System.Numerics.Vector3>();
        var t = gpu.TexCoordsAs<System.Numerics.Vector2>();
        positions.CopyTo(v);
        normals.CopyTo(n);
        // Image rows run top down: flip v so that (0,0) is the bottom left of the picture.
        for (int i = 0; i < uvs.Length; i++) t[i] = new(uvs[i].X, 1f - uvs[i].Y);
        // White vertex colours leave the instance's tint unchanged when the world shader
        // multiplies the two.
        gpu.ColorsAs<byte>().Fill(255);
        var indices = mesh.Indices;
        var idx = gpu.IndicesAs<ushort>();
        // raylib meshes take 16-bit indices, hence the narrowing.
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
        foreach (var t in _textures) UnloadTexture(t);
        _textures.Clear();
        foreach (var rt in _targets.Values) UnloadRenderTexture(rt);
        _targets.Clear();
        // Materials only hold the shared shader and the textures above; free their map arrays.
        unsafe
        {
            // Failed paths share _plain's map array, so addresses already freed are remembered and
            // skipped. UnloadMaterial is not used because it would also unload the shared shader.
            var freed = new HashSet<nint>();
            foreach (var m in _materials.Values.Append(_plain))
                if (freed.Add((nint)m.Maps)) MemFree(m.Maps);
        }
        _materials.Clear();
    }
}
