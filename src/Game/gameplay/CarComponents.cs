using Engine;
using Engine.Audio;
using Engine.Templates;

namespace Game.Gameplay;

/// <summary>
/// The descriptor on the root of every vehicle template, parked or drivable (behind a
/// "HandleTraffic" handle, on the handle's parent): the vehicle's index, its handle, door, seat and
/// door sounds. The get-in machine (<see cref="DriveVehicle"/>) reads the handle, door, seat,
/// sounds, <see cref="flipdoor"/> and <see cref="index"/>; the passenger missions react to the
/// triggers the vehicle drives through, in their own part of this class (CarComponents.Triggers.cs),
/// using <see cref="pick"/>, <see cref="count"/> and <see cref="Parkobj"/>.
///
/// Hooks: started - becomes <see cref="Instance"/>.
/// </summary>
public sealed partial class CarComponents : Component
{
    /// <summary>A camera set-up saved with the descriptor; nothing reads it.</summary>
    [CopiedRecord]
    public sealed class CameraViewSetting
    {
        public List<SceneObject> cameraViews = new();
        public float distance = 5f;
        public float height = 1f;
        public float Angle = 20f;
    }

    /// <summary>The descriptor that started last.</summary>
    public static CarComponents? Instance;

    /// <summary>The handle: where the character stands to open the door; it carries the get-in trigger.</summary>
    public SceneObject? handleTrigger;
    public SceneObject? handleTrigger1;

    /// <summary>The door that swings, turned relative to its parent.</summary>
    public SceneObject? door;
    public SceneObject? door1;

    /// <summary>The seat: the character is parented to it and moved onto it.</summary>
    public SceneObject? sitPoint;
    public SceneObject? driver;

    public AudioSource? closeDoor;
    public AudioSource? openDoor;

    /// <summary>The pick-up sound of the passenger missions.</summary>
    public AudioSource? pick;

    public int interval = 3;
    public AudioClip[] deathSoundClips = [];
    public CameraViewSetting cameraViewSetting = new();
    public bool driving = true;

    /// <summary>The door opens about its z axis to -45 degrees instead of about its y axis to +45.</summary>
    public bool flipdoor;

    /// <summary>The vehicle index 0..9.</summary>
    public int index;

    /// <summary>A counter of the passenger missions' trigger reactions.</summary>
    public int count;

    /// <summary>An object the passenger missions switch on.</summary>
    public SceneObject? Parkobj;

    protected override void OnStarted() => Instance = this;
}
