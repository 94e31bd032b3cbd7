using System.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Gets a scene loaded in the background ready to draw before it shows: the meshes, world
/// textures and sprite pictures of its objects are uploaded to the graphics card a few
/// milliseconds' worth each frame, so that the loading screen keeps drawing and the scene's
/// first frame has nothing left to upload.
/// </summary>
internal sealed class ScenePreparation(WorldRenderer world, UiRenderer ui) : IScenePreparer
{
    /// <summary>Time given to uploads each frame; the loading screen draws in the rest.</summary>
    private static readonly TimeSpan SliceTime = TimeSpan.FromMilliseconds(10);

    private readonly Queue<EngineMesh> _meshes = new();
    private readonly Queue<string> _textures = new();
    private readonly Queue<string> _sprites = new();
    private readonly HashSet<object> _seen = new();

    public int Collect(IReadOnlyList<SceneObject> roots)
    {
        int before = Pending;
        foreach (var root in roots) Gather(root);
        _seen.Clear();
        return Pending - before;
    }

    private int Pending => _meshes.Count + _textures.Count + _sprites.Count;

    private void Gather(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Mesh: { } mesh } r:
                    for (var m = mesh; m != null; m = m.Coarser)
                        if (_seen.Add(m)) _meshes.Enqueue(m);
                    if (r.Material?.TexturePath is { } texture && _seen.Add("world:" + texture)) _textures.Enqueue(texture);
                    break;
                case UiImage { Sprite.TexturePath: { } sprite }:
                    if (_seen.Add("sprite:" + sprite)) _sprites.Enqueue(sprite);
                    break;
            }
        }
        for (int i = 0; i < obj.ChildCount; i++) Gather(obj.GetChild(i));
    }

    public int PrepareSome()
    {
        long start = Stopwatch.GetTimestamp();
        int done = 0;
        while (Pending > 0 && (done == 0 || Stopwatch.GetElapsedTime(start) < SliceTime))
        {
            if (_meshes.TryDequeue(out var mesh)) world.Prepare(mesh);
            else if (_textures.TryDequeue(out var texture)) world.Prepare(texture);
            else if (_sprites.TryDequeue(out var sprite)) ui.Prepare(sprite);
            done++;
        }
        return done;
    }
}
