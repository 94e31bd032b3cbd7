using Engine;
using Engine.UI;

namespace Game.Gameplay;

/// <summary>
/// Fades its image in each time its object is shown: the colour's alpha climbs from 0 to
/// <see cref="Opacity"/> over <see cref="Seconds"/> of real time (so it also runs while paused).
///
/// Hooks: enabled - starts again from clear; every frame - raises the alpha.
/// </summary>
public sealed class ScreenFade : Component
{
    public float Seconds = 0.35f;
    public float Opacity = 1f;

    private UiImage? _image;
    private float _elapsed;

    protected override void OnEnabled()
    {
        _image ??= GetComponent<UiImage>();
        _elapsed = 0f;
        Apply();
    }

    protected override void EveryFrame()
    {
        if (_elapsed >= Seconds) return;
        _elapsed += Clock.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_image == null) return;
        float t = Seconds <= 0f ? 1f : Math.Clamp(_elapsed / Seconds, 0f, 1f);
        _image.Color = _image.Color.WithAlpha(Opacity * t);
    }
}
