using Engine;
using Engine.Animation;
using Game.Platform.Walking;

namespace Game.Gameplay;

/// <summary>
/// Hands the walking character's speed to its animator's "Speed" parameter, so the walk cycle
/// plays while it moves and the idle pose while it stands.
///
/// Hooks: every frame - copies the speed.
/// </summary>
public sealed class WalkAnimation : Component
{
    public const string SpeedParameter = "Speed";

    public WalkingController? Walker;
    public Animator? Animator;

    protected override void EveryFrame()
    {
        if (Walker.Exists() && Animator.Exists())
            Animator!.SetFloat(SpeedParameter, Walker!.IsActiveAndEnabled ? Walker.CurrentSpeed : 0f);
    }
}
