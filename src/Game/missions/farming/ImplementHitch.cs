using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace Game.Missions.Farming;

/// <summary>
/// Tows the farming implement behind the tractor the player drives: the implement's pivot stays
/// <see cref="BarLength"/> behind the tractor's tow point and swings round to trail it, like a
/// trailer on a drawbar. It tows only the vehicle of <see cref="TowedIndex"/>; while the player
/// drives something else, or walks, it stands where it was left.
///
/// Hooks: every physics step it follows the tow point, and has the chase camera keep clear of it.
/// </summary>
public sealed class ImplementHitch : Component
{
    /// <summary>The vehicle index it hitches to (the tractor).</summary>
    public int TowedIndex = 2;

    /// <summary>The tow point in the tractor's own space.</summary>
    public Vector3 TowPoint = new(0f, 0f, -1.6f);

    /// <summary>Distance from the tow point back to the implement's pivot, metres.</summary>
    public float BarLength = 2.5f;

    protected override void EveryPhysicsStep()
    {
        var vehicle = Runtime is { } rt ? VehicleRegistry.Of(rt).ActivePlayerVehicle : null;
        if (vehicle == null) return;
        var descriptor = vehicle.GetComponent<CarComponents>();
        if (descriptor == null || descriptor.index != TowedIndex) return;

        // The chase camera keeps behind the implement as well as the tractor.
        VehicleRegistry.Of(Runtime!).ActivePlayerCamera?.AlsoKeepClearOf(Owner);

        var tractor = vehicle.Owner;
        var hitch = tractor.Position + Vector3.Transform(TowPoint, tractor.Rotation);
        var pivot = Owner.Position;
        var toHitch = new Vector3(hitch.X - pivot.X, 0f, hitch.Z - pivot.Z);
        float length = toHitch.Length();
        if (length < 1e-4f) return;
        var along = toHitch / length;
        Owner.Position = new Vector3(hitch.X - along.X * BarLength, tractor.Position.Y, hitch.Z - along.Z * BarLength);
        Owner.Rotation = Rotations.LookRotation(along, Rotations.Up);
    }
}
