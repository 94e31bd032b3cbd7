using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture (a sprite, or a plain rectangle of <see cref="UiGraphic.Color"/> without one) that can
/// be filled partly: a health bar, a loading bar, a radial timer.
/// </summary>
public sealed class UiImage : UiGraphic
{
    [Copied] private float _fillAmount = 1f;

    public Sprite? Sprite;
    public FillMethod FillMethod = FillMethod.None;
    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>Radial fills only: whether the slice grows clockwise on screen.</summary>
    public bool FillClockwise = true;

    /// <summary>How much shows, from 0 to 1; values outside are clamped and NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The visible part of the image inside <paramref name="rect"/> (its window rectangle).</summary>
    public FillGeometry GetFill(ScreenRect rect)
    {
        float a = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * a;
                return FillOrigin == FillOrigin.Right
                    ? new(FillMethod, rect with { X = rect.Right - w, Width = w }, new Vector2(1f - a, 0f), Vector2.One, 0f, 0f)
                    : new(FillMethod, rect with { Width = w }, Vector2.Zero, new Vector2(a, 1f), 0f, 0f);
            case FillMethod.Vertical:
                float h = rect.Height * a;
                return FillOrigin == FillOrigin.Top
                    ? new(FillMethod, rect with { Height = h }, Vector2.Zero, new Vector2(1f, a), 0f, 0f)
                    : new(FillMethod, rect with { Y = rect.Bottom - h, Height = h }, new Vector2(0f, 1f - a), Vector2.One, 0f, 0f);
            case FillMethod.Radial360:
                float start = FillOrigin switch
                {
                    FillOrigin.Right => 0f,
                    FillOrigin.Bottom => 90f,
                    FillOrigin.Left => 180f,
                    _ => 270f,
                };
                return new(FillMethod, rect, Vector2.Zero, Vector2.One, start, 360f * a * (FillClockwise ? 1f : -1f));
            default:
                return new(FillMethod.None, rect, Vector2.Zero, Vector2.One, 0f, 0f);
        }
    }
}
