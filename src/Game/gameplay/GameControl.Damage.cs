using Engine;
using Game.Platform.Vehicles;

namespace Game.Gameplay;

// The damage bar: every damaging hit of any vehicle lowers it by one step.
public partial class GameControl
{
    /// <summary>What one damaging hit takes off the bar.</summary>
    public const float DamageStep = 0.1f;

    // The vehicles report their hits to whichever gameplay controller is alive; hooked once, when the
    // first controller is made. (Keep any other static set-up of the class in this constructor.)
    static GameControl() => VehicleController.DamageReported += OnVehicleDamaged;

    /// <summary>One damaging hit: the bar drops by 0.1 and stops at 0. Nothing else reacts to it.</summary>
    public void Healthy()
    {
        if (Health != null) Health.FillAmount -= DamageStep;
    }

    private static void OnVehicleDamaged(VehicleController vehicle)
    {
        var m = manager;
        // No live controller (a vehicle outside the gameplay scene), or one of another running game: no call.
        if (!m.Exists() || !ReferenceEquals(m!.Owner.Runtime, vehicle.Owner.Runtime)) return;
        m.Healthy();
    }
}
