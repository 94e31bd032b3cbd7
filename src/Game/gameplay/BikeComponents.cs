using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Scheduling;
using Engine.Templates;

namespace Game.Gameplay;

/// <summary>
/// The bike's descriptor: it keeps a rider (<see cref="driver"/>) on its seat and, once
/// <see cref="driving"/> is cleared (by editor data or an animation), throws the rider off: the
/// rider's bodies fall and collide, a death sound plays and the rider is gone half a second later.
/// It works on its own; nothing else in the game refers to it.
///
/// Hooks: every frame - on every <see cref="interval"/>-th frame, the rider step.
/// </summary>
public sealed class BikeComponents : Component
{
    /// <summary>A camera set-up saved with the descriptor; nothing reads it.</summary>
    [CopiedRecord]
    public sealed class CameraViewSetting
    {
        public List<SceneObject> cameraViews = new();
        public float distance = 5f;
        public float height = 1f;
        public float Angle = 20f;
    }

    /// <summary>Seconds between the throw and the rider's removal.</summary>
    public const float RiderRemovalDelay = 0.5f;

    public SceneObject? handleTrigger;
    public SceneObject? handleTrigger1;
    public SceneObject? sitPoint;
    public SceneObject? driver;
    public AudioClip[] deathSoundClips = [];
    public bool driving = true;
    public CameraViewSetting cameraViewSetting = new();

    /// <summary>The rider step acts on frames whose count is a multiple of this (below 1 counts as every frame).</summary>
    public int interval = 3;

    private bool _warnedInterval;

    protected override void EveryFrame()
    {
        if (!driver.Exists()) return;
        int every = interval;
        if (every < 1)
        {
            if (!_warnedInterval) Log.Warning($"BikeComponents on '{Owner.Name}': interval {interval} is below 1; the rider step runs every frame.");
            _warnedInterval = true;
            every = 1;
        }
        if (Clock.FrameCount % every != 0) return;

        if (driving)
        {
            if (sitPoint.Exists())
            {
                driver!.Position = sitPoint!.Position;
                driver.Rotation = sitPoint.Rotation;
            }
            return;
        }
        ThrowRider(driver!);
    }

    private void ThrowRider(SceneObject rider)
    {
        foreach (var body in rider.GetComponentsInChildren<RigidBody>()) body.IsKinematic = false;
        foreach (var collider in rider.GetComponentsInChildren<Collider>()) collider.Enabled = true;

        var voice = rider.GetComponent<AudioSource>();
        if (voice != null && deathSoundClips.Length > 0)
        {
            voice.Clip = deathSoundClips[Runtime.Random.Range(0, deathSoundClips.Length)];
            voice.Play();
        }
        else if (deathSoundClips.Length == 0)
        {
            Log.Warning($"BikeComponents on '{Owner.Name}': there are no death sounds; the rider falls silently.");
        }

        StartRoutine(RemoveLater(rider));
        rider.SetParent(null, keepWorldPose: true);
        driver = null;
    }

    private IEnumerator<Wait> RemoveLater(SceneObject rider)
    {
        yield return Wait.Seconds(RiderRemovalDelay);
        if (rider.Exists()) Runtime.Destroy(rider);
    }
}
