using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Scheduling;
using Engine.UI;
using Game.Platform.Tween;

namespace Game.Frontend;

/// <summary>
/// The loading screen into the gameplay scene. When it starts it loads <see cref="sceneToLoad"/>
/// in the background and lets the engine switch to it as soon as it has loaded; meanwhile the bar
/// and the percent text follow the load's progress, one step every 1.5 s (a 1 s tween of the bar,
/// then 0.5 s). The bar only shows progress: the switch never waits for it.
///
/// Hooks: started - starts the load, then the first step.
/// </summary>
public sealed class Loading_AdsSDK : Component
{
    /// <summary>Progress at which a background load has finished loading (it reaches 1 only at the switch).</summary>
    public const float LoadedProgress = 0.9f;

    public const float TweenSeconds = 1f;
    public const float PauseSeconds = 0.5f;

    public string sceneToLoad = "OpenWorldGamePlay";
    public UiImage? fillImage;
    public UiText? percentage;

    /// <summary>The running load, set when the screen starts (null when the scene could not be loaded).</summary>
    [NotCopied] public BackgroundSceneLoad? async;

    protected override void OnStarted()
    {
        // An unknown scene is logged by the engine; the screen then stays as it is.
        async = Runtime.LoadSceneInBackground(sceneToLoad);
        if (async == null) return;
        async.AllowSceneActivation = true;
        Load();
    }

    /// <summary>One step of the bar and the text; the next step is a delayed call by name.</summary>
    public void Load()
    {
        if (async == null) return;
        float progress = async.Progress;
        if (progress >= LoadedProgress)
        {
            TweenBar(1f, () => async.AllowSceneActivation = true);
        }
        else
        {
            TweenBar(progress, () => CallLater(nameof(Load), PauseSeconds));
        }
        if (percentage.Exists()) percentage!.Text = PercentText(progress);
    }

    /// <summary>The progress as a whole percent, the fraction dropped, computed in single precision: 0.3333 reads "33%".</summary>
    public static string PercentText(float progress)
    {
        float percent = progress * 100f;
        return ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
    }

    // The unlock buttons of the loading screen have nothing to unlock.
    public void unlockall() { }
    public void unlock_levels() { }
    public void unlock_players() { }

    private void TweenBar(float target, Action done)
    {
        if (!fillImage.Exists())
        {
            // Without a bar the steps still follow each other at the bar's pace.
            Log.Warning($"{this}: the loading bar is not set.");
            StartRoutine(AfterSeconds(TweenSeconds, done));
            return;
        }
        TweenDriver.TweenFill(fillImage!, target, TweenSeconds, this).OnComplete(done);
    }

    private static IEnumerator<Wait> AfterSeconds(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
