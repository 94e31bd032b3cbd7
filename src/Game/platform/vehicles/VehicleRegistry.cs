using System.Runtime.CompilerServices;
using Engine;
using Game.Platform.Camera;

namespace Game.Platform.Vehicles;

/// <summary>
/// Who the player drives: the one registered player vehicle and the active chase camera of a
/// running game. Each engine runtime has its own registry (<see cref="Of"/>). A vehicle or camera
/// that has been destroyed reads as none.
/// </summary>
public sealed class VehicleRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, VehicleRegistry> PerRuntime = new();

    private VehicleController? _vehicle;
    private VehicleCamera? _camera;

    private VehicleRegistry() { }

    public static VehicleRegistry Of(EngineRuntime runtime) =>
        PerRuntime.GetValue(runtime ?? throw new ArgumentNullException(nameof(runtime)), static _ => new VehicleRegistry());

    /// <summary>The registered player vehicle, or null when none is registered (or it was destroyed).</summary>
    public VehicleController? ActivePlayerVehicle => _vehicle.Exists() ? _vehicle : null;

    /// <summary>The chase camera enabled last, or null.</summary>
    public VehicleCamera? ActivePlayerCamera => _camera.Exists() ? _camera : null;

    /// <summary>Raised when the player vehicle changes (null when unregistered).</summary>
    public event Action<VehicleController?>? PlayerVehicleChanged;

    /// <summary>Makes <paramref name="vehicle"/> the player vehicle, replacing any earlier one.</summary>
    public void RegisterPlayerVehicle(VehicleController? vehicle)
    {
        if (ReferenceEquals(_vehicle, vehicle)) return;
        _vehicle = vehicle;
        PlayerVehicleChanged?.Invoke(ActivePlayerVehicle);
    }

    /// <summary>Leaves the registry without a player vehicle.</summary>
    public void UnregisterPlayerVehicle()
    {
        if (_vehicle == null) return;
        _vehicle = null;
        PlayerVehicleChanged?.Invoke(null);
    }

    /// <summary>Called by a chase camera when it is enabled.</summary>
    public void RegisterCamera(VehicleCamera camera) => _camera = camera;

    /// <summary>Forgets the camera if it is the active one.</summary>
    public void UnregisterCamera(VehicleCamera camera)
    {
        if (ReferenceEquals(_camera, camera)) _camera = null;
    }
}
