using Engine;
using Engine.Animation;
using Engine.Scheduling;
using Game.Platform.Paths;

namespace Game.Missions;

/// <summary>
/// The bus mission. The bus stops at the pick-up and three passengers walk aboard while a second
/// camera watches; then passenger 0 gets off at the first drop-off and passenger 1 at the second,
/// which completes the mission. The vehicle's trigger reactions call into the bus level enabled
/// last, <see cref="ins"/>.
///
/// Children of its object: 0 is switched off when boarding starts (the pick-up), 1 on when
/// boarding ends and off when a drop-off starts (the first drop-off), 2 on when a drop-off ends
/// and off again after the second (the second drop-off).
///
/// Hooks: when enabled it becomes <see cref="ins"/> and may put the bus at its start.
/// </summary>
public sealed class BusLevel : Component
{
    public const float BoardingWalkSeconds = 14f;
    public const float DropWalkSeconds = 4f;

    /// <summary>The bus level enabled last.</summary>
    public static BusLevel? ins;

    /// <summary>The bus's start point.</summary>
    public SceneObject? BusPosition;

    /// <summary>The camera shown instead of the chase camera while the passengers board.</summary>
    public SceneObject? Camera2;

    public bool ChangePosition;

    /// <summary>The passengers (each animator sits on the passenger's object with its path follower): 0, 1 and 2 board; 0 gets off first, 1 second.</summary>
    public List<Animator?> animator = new();

    protected override void OnEnabled()
    {
        ins = this;
        if (!ChangePosition) return;
        var vehicle = BusPosition.Exists() ? MissionVehicle.Find(this, "put the bus at its start") : null;
        if (!BusPosition.Exists()) Log.Warning($"BusLevel on '{Owner.Name}' has no start point.");
        if (vehicle != null) MissionVehicle.PlaceAt(vehicle, BusPosition!);
    }

    /// <summary>The bus has stopped at the pick-up: the boarding camera, then the boarding.</summary>
    public void NextProceed()
    {
        var manager = Passengers.Manager(this, "hand over to the boarding camera");
        Passengers.Show(manager?.Car_camera, false);
        Passengers.Show(manager?.car_canvas, false);
        Passengers.Show(Camera2, true);
        StartRoutine(BuslevelProcedd(), nameof(BuslevelProcedd));
    }

    /// <summary>The boarding: three passengers walk to the bus for 14 s and get in (14.4 s in all).</summary>
    public IEnumerator<Wait> BuslevelProcedd()
    {
        Passengers.Show(Passengers.Child(this, Owner, 0, "the pick-up"), false);
        for (int i = 0; i < 3; i++)
        {
            var follower = Follower(i);
            if (follower != null) follower.Enabled = true;
        }
        yield return Wait.Seconds(0.1f);

        for (int i = 0; i < 2; i++) Passengers.SetBool(Entry(i), Passengers.Walk, true);
        yield return Wait.Seconds(BoardingWalkSeconds);

        for (int i = 0; i < 2; i++)
        {
            Passengers.SetBool(Entry(i), Passengers.Walk, false);
            Passengers.SetBool(Entry(i), Passengers.Idle, true);
        }
        yield return Wait.Seconds(0.2f);

        for (int i = 0; i < 3; i++)
        {
            var passenger = Entry(i);
            if (passenger == null) continue;
            passenger.Owner.SetActive(false);
            var follower = passenger.GetComponent<PathFollower>();
            if (follower != null) follower.Enabled = false;
        }
        yield return Wait.Seconds(0.1f);

        var manager = Passengers.Manager(this, "give the driving view back");
        Passengers.Show(Camera2, false);
        Passengers.Show(manager?.Car_camera, true);
        Passengers.Show(manager?.car_canvas, true);
        Passengers.Freeze(this, false);
        Passengers.Show(Passengers.Child(this, Owner, 1, "the first drop-off"), true);
        StopAllRoutines();
    }

    /// <summary>A drop-off: passenger <paramref name="num"/> gets off and walks away for 4 s (4.2 s in all); the second completes the mission.</summary>
    public IEnumerator<Wait> BusDrop1(int num)
    {
        Passengers.Show(Passengers.Child(this, Owner, 1, "the first drop-off"), false);
        Log.Info("Is this working??");
        var passenger = Entry(num);
        if (passenger != null)
        {
            // Switched off when they boarded: on again, so that they walk off.
            passenger.Owner.SetActive(true);
            var follower = passenger.GetComponent<PathFollower>();
            if (follower != null)
            {
                follower.ResetToStart();
                follower.StartMoving();
            }
        }
        yield return Wait.Seconds(0.1f);

        if (passenger.Exists()) passenger!.Owner.SetActive(true);
        yield return Wait.Seconds(0.1f);

        Passengers.SetBool(passenger, Passengers.Walk, true);
        yield return Wait.Seconds(DropWalkSeconds);

        var secondDrop = Passengers.Child(this, Owner, 2, "the second drop-off");
        Passengers.Show(secondDrop, true);
        Passengers.Freeze(this, false);
        var vehicle = MissionVehicle.Find(this, "put away the drop-off camera");
        if (vehicle != null) Passengers.Show(Passengers.Child(this, vehicle.Owner.Root, 1, "the drop-off camera"), false);
        var manager = Passengers.Manager(this, "give the driving view back");
        Passengers.Show(manager?.car_canvas, true);
        Passengers.Show(manager?.Car_camera, true);
        if (passenger.Exists()) passenger!.Owner.SetActive(false);
        if (num == 1)
        {
            Passengers.Show(secondDrop, false);
            MissionFlow.CompletedMission(this);
        }
    }

    /// <summary>Lets passenger <paramref name="vle"/> off (a button or an event).</summary>
    public void proceed2(int vle)
    {
        if (Entry(vle) == null) return;
        StartRoutine(BusDrop1(vle), nameof(BusDrop1));
    }

    /// <summary>Left for a button; it does nothing.</summary>
    public void Proceedthree()
    {
    }

    private Animator? Entry(int i)
    {
        if (i >= 0 && i < animator.Count && animator[i].Exists()) return animator[i];
        Log.Warning($"BusLevel on '{Owner.Name}' has no passenger {i}.");
        return null;
    }

    private PathFollower? Follower(int i) => Entry(i)?.GetComponent<PathFollower>();
}
