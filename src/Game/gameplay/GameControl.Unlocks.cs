using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Gameplay;

/// <summary>What the vehicle and fly rewards unlock on the gameplay screen.</summary>
public sealed partial class GameControl
{
    /// <summary>The "Car" reward: the vehicle last called is shown unlocked, marked on disk and called to the player.</summary>
    public void UnlockAfterWatchVideo()
    {
        if (!ShowUnlocked(ConstantNum, nameof(UnlockAfterWatchVideo))) return;
        Runtime.Settings.SetInt("Car" + ConstantNum.ToString(CultureInfo.InvariantCulture), 1);
        // Calling the vehicle becomes a direct call once CallNewVehicle is part of this class.
        Owner.SendMessage("CallNewVehicle", ConstantNum);
    }

    /// <summary>The "Car2" reward: the current vehicle is shown unlocked and marked on disk, and the plain get-in button replaces the ad one.</summary>
    public void UnlockAfterWatchVideo2()
    {
        if (!ShowUnlocked(index, nameof(UnlockAfterWatchVideo2))) return;
        Runtime.Settings.SetInt("Car" + index.ToString(CultureInfo.InvariantCulture), 1);
        if (getInVehicle.Exists()) getInVehicle.SetActive(true);
        if (getInVehicleAd.Exists()) getInVehicleAd.SetActive(false);
    }

    /// <summary>The "Fly" reward: the fly button goes away.</summary>
    public void AfterWatchFlying()
    {
        if (GetFlyButton.Exists()) GetFlyButton.SetActive(false);
        else Log.Warning("AfterWatchFlying: there is no fly button to hide.");
    }

    /// <summary>Gives the lock image of vehicle <paramref name="vehicle"/> the unlocked sprite; false (logged) when there is no such image.</summary>
    private bool ShowUnlocked(int vehicle, string what)
    {
        if ((uint)vehicle >= (uint)MobileLockImages.Length || !MobileLockImages[vehicle].Exists())
        {
            Log.Warning($"{what}: there is no lock image for vehicle {vehicle} ({MobileLockImages.Length} images); nothing is unlocked.");
            return false;
        }
        var image = MobileLockImages[vehicle].GetComponent<UiImage>();
        if (image == null)
        {
            Log.Warning($"{what}: the lock image '{MobileLockImages[vehicle].Name}' has no image to show; nothing is unlocked.");
            return false;
        }
        image.Sprite = myImage;
        return true;
    }
}
