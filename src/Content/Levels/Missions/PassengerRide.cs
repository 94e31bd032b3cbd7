using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Missions;
using Game.Platform.Minimap;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels.Missions;

/// <summary>The pieces of a ride with one passenger: the stops and the pick-up and drop-off wiring.</summary>
public static class PassengerRide
{
    /// <summary>A passenger stop: a "Finish" trigger four metres deep with its marker (child 0), the door sound and a minimap marker.</summary>
    public static SceneObject Stop(SceneObject root, string name, System.Numerics.Vector3 at, float yaw)
    {
        var stop = LevelKit.Spot(root, name, at, yaw);
        var marker = new SceneObject("Marker", stop);
        Ring(marker, "Ring", new System.Numerics.Vector3(0f, 0.06f, 0f), 5f, P.Target);
        Column(marker, "Beacon", new System.Numerics.Vector3(0f, 6f, 0f), 1.2f, 12f, P.Marker);
        LevelKit.Trigger(stop, PickPassenger.FinishTag, new System.Numerics.Vector3(4f, 3f, 4f));
        stop.AddComponent(new AudioSource { Clip = Gameplay.GameplayAudio.DoorOpen });
        stop.AddComponent(new MinimapMarker());
        return stop;
    }

    /// <summary>
    /// Wires a ride: the passenger waiting at <paramref name="pickUp"/> boards at <paramref name="pickUpHold"/>;
    /// at <paramref name="dropOff"/> the arriving copy gets out at <paramref name="dropOffHold"/> and
    /// <paramref name="nextPick"/> leads back to free roaming.
    /// </summary>
    public static void Wire(SceneObject pickUp, SceneObject dropOff, SceneObject nextPick, SceneObject passenger, SceneObject arriving,
        SceneObject pickUpHold, SceneObject dropOffHold, string dropObjective)
    {
        pickUp.AddComponent(new PickPassenger
        {
            Position = [pickUpHold],
            Passenger = passenger,
            DropPoint = dropOff,
            Anim = passenger.GetComponent<Animator>(),
            pick = true,
        });
        dropOff.AddComponent(new PickPassenger
        {
            Position = [dropOffHold, nextPick],
            Passenger = arriving,
            Anim = arriving.GetComponent<Animator>(),
            pick = false,
            Businesman = true,
            Objective = dropObjective,
        });
    }
}
