using Engine;
using Engine.Input;
using Game.Platform.Camera;
using Game.Platform.Vehicles;

namespace Content.TestScenes;

/// <summary>The drive test's extra keys: R rights the car, F repairs it, C swaps the views, M the minimap.</summary>
public sealed class DriveTestKeys : Component
{
    public VehicleController? Car;
    public VehicleCamera? Camera;
    public SceneObject? Map;

    protected override void EveryFrame()
    {
        var input = Runtime.Input;
        if (Car.Exists())
        {
            if (input.WasKeyPressed(Key.R)) Car!.ResetIfOverturned();
            if (input.WasKeyPressed(Key.F)) Car!.ReapirCar();
        }
        if (Camera.Exists() && input.WasKeyPressed(Key.C))
        {
            if (Camera!.Mode == VehicleCameraMode.TopView) Camera.ChnageMyCamTps();
            else Camera.ChnageMyCamTop();
        }
        if (Map.Exists() && input.WasKeyPressed(Key.M)) Map!.SetActive(!Map.ActiveSelf);
    }
}
