/*
 * Boots a fresh game in each case, switches the look through the controller and reads the result
 * back from the render settings, the sun object and the vehicle pool. The pool is reached through
 * a static, so a test must boot its own host before reading it. Night turns fog on and hides the
 * sun and the vehicles; day does the opposite.
 */
using Engine.Rendering;
using Game.Gameplay;

namespace Gameplay.Tests.World;

/// <summary>Day and night: fog, the sky tint, the sun and the parked vehicles.</summary>
public sealed class DayNightTests
{
    /// <summary>
    /// The last number is the expected grey level out of 255: 1/255 per channel at night and
    /// 123/255 by day, with full alpha.
    /// </summary>
    [Theory]
    [InlineData(GameControl.NightColor, true, 1)]
    [InlineData(GameControl.DayColor, false, 123)]
    public void Night_and_day_set_the_fog_sky_sun_and_parked_vehicles(string colour, bool night, int channel)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.NightMode(night ? GameControl.DayColor : GameControl.NightColor, !night);   // start from the other look

        c.NightMode(colour, night);

        var look = RenderSettings.Of(game.Runtime);
        var expected = new ColorRgba(channel / 255f, channel / 255f, channel / 255f, 1f);
        Assert.Equal(night, look.FogEnabled);
        Assert.Equal(expected, look.FogColor);
        Assert.Equal(0.008f, look.FogDensity);
        Assert.Equal(expected, look.SkyTint);
        Assert.Equal(expected, c.clr);
        Assert.Equal(!night, c.Directionlight.ActiveSelf);
        Assert.All(ObjectsPool.SharedInstance!.PooledObjects, v => Assert.Equal(!night, v.ActiveSelf));
        // Assert.All passes on an empty list, so the logged length is what shows that there were
        // vehicles to check.
        Assert.True(game.Host.Log.Contains("Pool length_10"));
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("12345")]
    [InlineData("")]
    public void A_colour_that_does_not_parse_keeps_the_colours_and_still_switches_the_rest(string colour)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        var look = RenderSettings.Of(game.Runtime);
        // Tuples compare by position, so all three colours must match this snapshot, whatever look
        // the intro left.
        var before = (Tint: look.SkyTint, Fog: look.FogColor, Clr: c.clr);

        c.NightMode(colour, true);

        Assert.Equal(before, (look.SkyTint, look.FogColor, c.clr));
        Assert.True(look.FogEnabled);
        Assert.Equal(0.008f, look.FogDensity);
        Assert.False(c.Directionlight.ActiveSelf);
        Assert.All(ObjectsPool.SharedInstance!.PooledObjects, v => Assert.False(v.ActiveSelf));
        Assert.True(game.Host.Log.Contains("is not a colour"));
    }

    [Fact]
    public void Showing_and_hiding_the_parked_vehicles_goes_through_the_whole_pool_in_order()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var pool = ObjectsPool.SharedInstance!.PooledObjects;

        // Hiding first means the second call must really switch each vehicle back on, whatever
        // state the intro left.
        game.Control.VehiclesOnOff(false);
        Assert.All(pool, v => Assert.False(v.ActiveInHierarchy));

        game.Control.VehiclesOnOff(true);
        Assert.All(pool, v => Assert.True(v.ActiveInHierarchy));
    }
}
