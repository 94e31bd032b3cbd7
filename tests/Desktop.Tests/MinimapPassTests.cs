/*
 * Checks where the minimap lands on the screen and which way it is turned, using MinimapPass
 * objects built directly, without a host or a window. Placement comes from ScreenRectFor,
 * orientation from pushing world points through the view and projection matrices.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

public class MinimapPassTests
{
    [Theory]
    [InlineData(ScreenCorner.TopRight, 1046f, 18f)]
    [InlineData(ScreenCorner.TopLeft, 18f, 18f)]
    [InlineData(ScreenCorner.BottomLeft, 18f, 486f)]
    [InlineData(ScreenCorner.BottomRight, 1046f, 486f)]
    public void SitsInItsCornerSizedByTheWindowHeight(ScreenCorner corner, float x, float y)
    {
        var map = new MinimapPass { Corner = corner, ScreenFraction = 0.3f, MarginFraction = 0.025f };
        var r = map.ScreenRectFor(new Vector2(1280, 720));
        // Both fractions apply to the height: 720 * 0.3 = 216 for the side and 720 * 0.025 = 18
        // for the margin, so the right-hand x is 1280 - 18 - 216 = 1046.
        Assert.Equal(new ScreenRect(x, y, 216f, 216f), r);
    }

    [Fact]
    public void NeverOutgrowsANarrowWindow()
    {
        var map = new MinimapPass { ScreenFraction = 1f, MarginFraction = 0f };
        // The height alone would ask for 720, so the width has to cap both sides to keep the map
        // square.
        var r = map.ScreenRectFor(new Vector2(300, 720));
        Assert.Equal(300f, r.Width);
        Assert.Equal(300f, r.Height);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0, 1)]    // heading +z: ahead is up
    [InlineData(0f, 10f, 0f, 1, 0)]    // +x is to the right
    [InlineData(90f, 10f, 0f, 0, 1)]   // heading +x: ahead is up...
    [InlineData(90f, 0f, -10f, 1, 0)]  // ...and -z to the right
    public void ShowsTheHeadingUp(float heading, float dx, float dz, int side, int height)
    {
        var map = new MinimapPass { Centre = new Vector3(50, 0, 70), Rotation = heading, Size = 100f };
        var world = map.Centre + new Vector3(dx, 0, dz);
        var c = Vector4.Transform(new Vector4(world, 1), map.ViewMatrix * map.ProjectionMatrix);
        // Rounding leaves tiny values where zero is meant, so anything below 1e-4 counts as
        // centred before the sign is taken.
        Assert.Equal(side, Math.Abs(c.X / c.W) < 1e-4f ? 0 : Math.Sign(c.X));
        Assert.Equal(height, Math.Abs(c.Y / c.W) < 1e-4f ? 0 : Math.Sign(c.Y));
        Assert.Equal(0.2f, MathF.Abs(c.X / c.W) + MathF.Abs(c.Y / c.W), 4); // 10 of 50 units from the middle to the edge
    }
}
