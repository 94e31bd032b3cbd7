using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved: the first time the settings store
/// holds changes it could not write, a short line shows at the foot of the screen for
/// <see cref="ShownSeconds"/> seconds of real time (a paused game still shows it), over every scene.
/// It lives on its own object that survives scene changes, made with <see cref="Create"/>; it
/// never takes the pointer.
///
/// Hooks: every frame - looks at the store until the notice has been shown, then counts its time down.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string ObjectName = "SaveProblemNotice";
    public const string Text = "Progress cannot be saved.";
    public const float ShownSeconds = 6f;

    /// <summary>Drawn over the game's canvases, under the full-screen ads.</summary>
    public const int CanvasSortingOrder = 20000;

    private SceneObject? _banner;
    private float _left;

    /// <summary>Whether the notice has come up this run.</summary>
    public bool Shown { get; private set; }

    /// <summary>The line, while it is on the screen.</summary>
    public bool Showing => _banner.Exists() && _banner!.ActiveSelf;

    /// <summary>Adds the notice to the running game once; a second call returns the first notice.</summary>
    public static SaveProblemNotice Create(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var existing = runtime.FindFirst<SaveProblemNotice>(includeInactive: true);
        if (existing.Exists()) return existing!;

        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        var notice = root.AddComponent<SaveProblemNotice>();
        var banner = new SceneObject("Banner", root);
        banner.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(460f, 56f), new Vector2(0f, 24f));
        var backdrop = banner.AddComponent<UiImage>();
        backdrop.Color = UiColor.FromBytes(150, 30, 30, 230);
        backdrop.RaycastTarget = false;
        var line = new SceneObject("Text", banner);
        line.AddComponent<UiRect>().Stretch();
        var text = line.AddComponent<UiText>();
        text.Text = Text;
        text.FontSize = 26;
        text.Color = UiColor.White;
        banner.SetActive(false);
        notice._banner = banner;
        runtime.AddToScene(root);
        runtime.SurviveSceneChanges(root);
        return notice;
    }

    protected override void EveryFrame()
    {
        if (!Shown)
        {
            if (!Runtime.Settings.HasUnsavedChanges) return;
            Shown = true;
            _left = ShownSeconds;
            Log.Info($"The player was told that progress cannot be saved ('{Runtime.Settings.FilePath}').");
            if (_banner.Exists()) _banner!.SetActive(true);
            return;
        }
        if (!Showing) return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f) _banner!.SetActive(false);
    }
}
