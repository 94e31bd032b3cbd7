using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// Draws the eye to a screen: its images pop in one after another, then shake in short bursts,
/// while an end object pulses in and out and an indicator swings left and right. All of it runs
/// as timed routines in game time and goes on until the object is hidden or destroyed.
///
/// Hooks: started - makes an audio source when none is set, then starts the sequence.
/// </summary>
public sealed class SequentialImageScale : Component
{
    /// <summary>How long the end object stays at full size, and at nothing, in each pulse.</summary>
    public const float EndObjectHoldSeconds = 5f;

    public UiRect[] images = [];
    public float scaleDuration;
    public float delayBetweenImages = 0.5f;
    public AudioClip? scaleUpSound;
    public AudioSource? audioSource;
    public SceneObject? endObject;
    public float objectScaleDelay = 1f;
    public float objectScaleDuration = 1f;
    public float shakeDuration = 0.5f;
    public float shakeStrength = 10f;
    public float shakeDelay = 3f;
    public SceneObject? indicatorObject;
    public SceneObject? targetObject;
    public float indicatorMoveSpeed = 1f;
    public float leftRightMotionRange = 5f;

    // One swing motion at a time, always about the origin the first motion took.
    private TimedRoutine? _indicatorMotion;
    private Vector3? _indicatorOrigin;
    private Vector3[] _recorded = [];

    protected override void OnStarted()
    {
        if (!audioSource.Exists()) audioSource = Owner.AddComponent<AudioSource>();
        StartRoutine(ScaleImagesSequentially(), nameof(ScaleImagesSequentially));
    }

    public IEnumerator<Wait> ScaleImagesSequentially()
    {
        if (indicatorObject.Exists() && targetObject.Exists())
        {
            indicatorObject!.SetActive(true);
            StartIndicatorMotion();
        }
        foreach (var image in images)
        {
            if (!image.Exists())
            {
                Log.Warning($"{this}: an image of the sequence is missing and is skipped.");
                continue;
            }
            var obj = image.Owner;
            obj.LocalScale = Vector3.Zero;
            if (scaleUpSound != null && audioSource.Exists()) audioSource!.PlayOneShot(scaleUpSound);
            float elapsed = 0f;
            while (elapsed < scaleDuration)
            {
                elapsed += FrameTime;
                obj.LocalScale = new Vector3(Math.Clamp(elapsed / scaleDuration, 0f, 1f));
                yield return Wait.NextFrame;
            }
            if (obj.Exists()) obj.LocalScale = Vector3.One;
            yield return Wait.Seconds(delayBetweenImages);
        }
        StartRoutine(ShakeImagesWithDelay(), nameof(ShakeImagesWithDelay));
        yield return Wait.Seconds(objectScaleDelay);
        if (endObject.Exists()) StartRoutine(ScaleEndObjectAndShakeImages(), nameof(ScaleEndObjectAndShakeImages));
    }

    public IEnumerator<Wait> ShakeImagesWithDelay()
    {
        while (true)
        {
            if (_recorded.Length != images.Length) _recorded = new Vector3[images.Length];
            for (int i = 0; i < images.Length; i++)
                if (images[i].Exists()) _recorded[i] = images[i].Owner.LocalPosition;

            float elapsed = 0f;
            while (elapsed < shakeDuration)
            {
                for (int i = 0; i < images.Length; i++)
                {
                    if (!images[i].Exists()) continue;
                    float x = Runtime.Random.Range(-shakeStrength, shakeStrength);
                    float y = Runtime.Random.Range(-shakeStrength, shakeStrength);
                    images[i].Owner.LocalPosition = _recorded[i] + new Vector3(x, y, 0f);
                }
                elapsed += FrameTime;
                yield return Wait.NextFrame;
            }
            for (int i = 0; i < images.Length; i++)
                if (images[i].Exists()) images[i].Owner.LocalPosition = _recorded[i];
            yield return Wait.Seconds(shakeDelay);
        }
    }

    public IEnumerator<Wait> ScaleEndObjectAndShakeImages()
    {
        while (endObject.Exists())
        {
            var grow = ScaleObject(endObject!, Vector3.Zero, Vector3.One, objectScaleDuration);
            while (grow.MoveNext()) yield return grow.Current;
            yield return Wait.Seconds(EndObjectHoldSeconds);

            if (!endObject.Exists()) yield break;
            var shrink = ScaleObject(endObject!, Vector3.One, Vector3.Zero, objectScaleDuration);
            while (shrink.MoveNext()) yield return shrink.Current;
            yield return Wait.Seconds(EndObjectHoldSeconds);

            IndicateAndMoveTargetObject();
        }
    }

    /// <summary>Scales <paramref name="obj"/> from one scale to another over <paramref name="duration"/>, ending exactly at the end scale.</summary>
    public IEnumerator<Wait> ScaleObject(SceneObject obj, Vector3 startScale, Vector3 endScale, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += FrameTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            obj.LocalScale = startScale + (endScale - startScale) * t;
            yield return Wait.NextFrame;
        }
        if (obj.Exists()) obj.LocalScale = endScale;
    }

    /// <summary>
    /// Every frame, puts the indicator at its origin plus a ping-pong offset of the game time over
    /// <see cref="leftRightMotionRange"/> to the right.
    /// </summary>
    public IEnumerator<Wait> LeftRightMoveIndicator()
    {
        if (!indicatorObject.Exists()) yield break;
        _indicatorOrigin ??= indicatorObject!.Position;
        var origin = _indicatorOrigin.Value;
        while (indicatorObject.Exists())
        {
            float offset = SwingOffset((float)Clock.Time * indicatorMoveSpeed, leftRightMotionRange);
            indicatorObject!.Position = new Vector3(origin.X + offset, origin.Y, origin.Z);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Starts the indicator's swing when both the indicator and its target are set. Starting it
    /// again replaces the running swing, which keeps the origin it first took, so repeated
    /// pulses never pile motions on top of each other or make the indicator creep.
    /// </summary>
    public void IndicateAndMoveTargetObject()
    {
        if (indicatorObject.Exists() && targetObject.Exists()) StartIndicatorMotion();
    }

    /// <summary>
    /// The ping-pong of <paramref name="s"/> over <paramref name="range"/>: rises from 0 to the
    /// range and back every 2 x range. A range of 0 or less (or a value that is not a number) stays at 0.
    /// </summary>
    public static float SwingOffset(float s, float range)
    {
        if (!(range > 0f) || !float.IsFinite(s)) return 0f;
        float period = 2f * range;
        float m = s - period * MathF.Floor(s / period);
        if (m < 0f) m = 0f;
        else if (m > period) m = period;
        return range - MathF.Abs(m - range);
    }

    private void StartIndicatorMotion()
    {
        StopRoutine(_indicatorMotion);
        _indicatorMotion = StartRoutine(LeftRightMoveIndicator(), nameof(LeftRightMoveIndicator));
    }

    /// <summary>The duration of this frame in game time.</summary>
    private float FrameTime => Clock.FrameDeltaTime;
}
