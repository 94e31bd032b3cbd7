using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Scheduling;
using Game.Platform.Paths;

namespace Game.Missions;

/// <summary>
/// A pick-up or drop-off of a passenger mission, on its trigger. At a pick-up the car is held at
/// the stop while the passenger walks up, opens the door and sits in (5.1 s); at a drop-off the
/// passenger gets out and walks away (5.5 s), the mission completes and the way on is shown. A
/// trigger named "NextPick" takes the player back to free roaming.
///
/// Hooks: when a collider enters its trigger.
/// </summary>
public sealed class PickPassenger : Component
{
    public const string PlayerTag = "Player";
    public const string FinishTag = "Finish";
    public const string NextPickName = "NextPick";

    /// <summary>0: where the car is held while the passenger gets in or out (switched off after); 1 (drop-offs): shown when the drop-off ends.</summary>
    public new List<SceneObject?> Position = new();

    public SceneObject? Passenger;

    /// <summary>Shown when a pick-up begins (the drop-off).</summary>
    public SceneObject? DropPoint;

    public Animator? Anim;

    /// <summary>Set on a pick-up, clear on a drop-off; cleared when the pick-up starts.</summary>
    public bool pick;

    /// <summary>Shows entry 1 of <see cref="Position"/> before the objective is typed (the businessman's drop-off).</summary>
    public bool Businesman;

    /// <summary>The object of the collider that came in last, whatever it was.</summary>
    [NotCopied] public SceneObject? obj;

    /// <summary>The message typed when the drop-off ends.</summary>
    public string Objective = "";

    // The player's vehicle that arrived: the drop-off walks the path of this one, whatever comes in after it.
    private SceneObject? _arrived;
    private bool _nextCalled;

    protected override void OnTriggerEntered(Collider other)
    {
        var entering = other.Owner;
        obj = entering;
        if (!entering.CompareTag(PlayerTag)) return;

        if (Owner.CompareTag(FinishTag))
        {
            _arrived = entering;
            Passengers.Show(Passengers.Child(this, Owner, 0, "the marker"), false);
            Passengers.Freeze(this, true);
            var hold = HoldPoint();
            var vehicle = hold == null ? null : MissionVehicle.Find(this, "hold the vehicle at the stop");
            if (vehicle != null) MissionVehicle.PlaceAt(vehicle, hold!);

            var follower = Passenger.Exists() ? Passenger!.GetComponent<PathFollower>() : null;
            if (follower != null)
            {
                follower.SetPath(Passengers.PathOf(this, entering.Root, 0));
                follower.Enabled = true;
            }
            else
            {
                Log.Warning($"PickPassenger on '{Owner.Name}' has no passenger that can walk.");
            }

            if (pick)
            {
                StartRoutine(ProceedNext(), nameof(ProceedNext));
                pick = false;
            }
            else
            {
                StartRoutine(DropPassenger(), nameof(DropPassenger));
            }
            var box = GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
        }
        else if (Owner.Name == NextPickName && !_nextCalled)
        {
            _nextCalled = true;
            MissionFlow.Next(this);
        }
    }

    /// <summary>The pick-up: the passenger walks up, opens the door and sits in (5.1 s).</summary>
    public IEnumerator<Wait> ProceedNext()
    {
        Passengers.Show(DropPoint, true);
        Passengers.SetBool(Anim, Passengers.Walk, true);
        yield return Wait.Seconds(2f);

        Passengers.SetBool(Anim, Passengers.Open, true);
        var door = GetComponent<Engine.Audio.AudioSource>();
        door?.Play();
        Passengers.TopView(this, true);
        yield return Wait.Seconds(3f);

        Passengers.SetBool(Anim, Passengers.Sit, true);
        Passengers.TopView(this, false);
        Passengers.Orbit(this, false);
        yield return Wait.Seconds(0.1f);

        Passengers.Show(HoldPoint(), false);
        Passengers.Show(Passenger, false);
        Passengers.Show(Passengers.Manager(this, "show the ad break")?.AdBreakBwt, true);
        Passengers.Freeze(this, false);
        Passengers.Orbit(this, true);
        StopAllRoutines();
    }

    /// <summary>The drop-off: the passenger gets out and walks off; the mission completes (5.5 s).</summary>
    public IEnumerator<Wait> DropPassenger()
    {
        Passengers.TopView(this, true);
        Passengers.Show(Passenger, true);
        Passengers.SetBool(Anim, Passengers.GetOut, true);
        yield return Wait.Seconds(1f);

        Passengers.SetBool(Anim, Passengers.Walk, true);
        Passengers.TopView(this, false);
        var follower = Passenger.Exists() ? Passenger!.GetComponent<PathFollower>() : null;
        if (follower != null)
        {
            follower.SetPath(Passengers.PathOf(this, (_arrived ?? obj)?.Root, 1));
            follower.ResetToStart();
            follower.StartMoving();
        }
        yield return Wait.Seconds(4.5f);

        Passengers.SetBool(Anim, Passengers.Walk, false);
        Passengers.SetBool(Anim, Passengers.Idle, true);
        Passengers.Freeze(this, false);
        Passengers.Orbit(this, true);
        if (Businesman) Passengers.Show(WayOn(), true);
        MissionFlow.ShowObjective(this, Objective);
        Passengers.Manager(this, "show the second target")?.Heli2ndcall();
        Passengers.Show(HoldPoint(), false);
        MissionFlow.CompletedMission(this);
        Passengers.Show(WayOn(), true);
        StopAllRoutines();
    }

    private SceneObject? HoldPoint()
    {
        if (Position.Count > 0 && Position[0].Exists()) return Position[0];
        Log.Warning($"PickPassenger on '{Owner.Name}' has no hold point (entry 0).");
        return null;
    }

    private SceneObject? WayOn()
    {
        if (Position.Count > 1 && Position[1].Exists()) return Position[1];
        Log.Warning($"PickPassenger on '{Owner.Name}' has no way on (entry 1).");
        return null;
    }
}
