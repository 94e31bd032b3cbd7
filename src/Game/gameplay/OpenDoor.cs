using Engine;
using Engine.Animation;
using Engine.Scheduling;

namespace Game.Gameplay;

/// <summary>
/// Plays the door's open-and-close sequence on its animator: "open" after 0.1 s, "close" 3.1 s
/// later, both cleared 0.5 s after that. A run asked for while one is under way is ignored, so
/// the two never fight over the same parameters.
///
/// Hooks: started - becomes <see cref="ins"/>.
/// </summary>
public sealed class OpenDoor : Component
{
    public const string OpenParameter = "open";
    public const string CloseParameter = "close";

    /// <summary>The door that started last.</summary>
    public static OpenDoor? ins;

    /// <summary>The door animator, with the bool parameters "open" and "close".</summary>
    public Animator DorrAnima = null!;

    private TimedRoutine? _run;

    /// <summary>Whether a run is under way.</summary>
    public bool IsSwinging => _run is { IsFinished: false };

    protected override void OnStarted() => ins = this;

    /// <summary>Starts the door sequence unless one is already running.</summary>
    public void OpenDorr()
    {
        if (IsSwinging)
        {
            Log.Info($"OpenDoor on '{Owner.Name}': the door is already moving; the new run is ignored.");
            return;
        }
        _run = StartRoutine(DoorSequence(), nameof(OpenDorr));
    }

    /// <summary>The button or event form of <see cref="OpenDorr"/>.</summary>
    public void DorrAnimation() => OpenDorr();

    private IEnumerator<Wait> DoorSequence()
    {
        yield return Wait.Seconds(0.1f);
        DorrAnima.SetBool(OpenParameter, true);
        yield return Wait.Seconds(3.1f);
        DorrAnima.SetBool(CloseParameter, true);
        yield return Wait.Seconds(0.5f);
        DorrAnima.SetBool(OpenParameter, false);
        DorrAnima.SetBool(CloseParameter, false);
    }
}
