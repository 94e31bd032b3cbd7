using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Templates;
using Game.Platform.Walking;

namespace Game.Gameplay;

/// <summary>The steps of the get-in machine; the animator float "CarStatus" carries the number of the step that has begun.</summary>
public enum PlayerCarStatus
{
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
}

/// <summary>The bike steps; only the type of <see cref="DriveVehicle.playerBikeStatus"/>.</summary>
public enum PlayerBikeStatus
{
    Idle = 0,
    GettingOn = 1,
    Sit = 2,
    GettingOff = 3,
}

/// <summary>
/// The get-in machine on the walking character. While the character stands in a vehicle's handle
/// it records the vehicle's index for <see cref="GameControl.GetInVehicle"/> and shows a get-in
/// button. Once the player has pressed it (<see cref="GameControl.driving"/> set) it records the
/// vehicle at a "HandleTrigger" handle and, one step per frame, walks the character to the handle,
/// opens the door, climbs in, closes the door and sits; it rests while the player drives. When
/// <see cref="GameControl.GetOutVehicle"/> wakes it again it runs the way back and hands the
/// character back to its walking controller. Every step is paced by the normalized time of the
/// character animator's current state (see the character's "Drive Car" states).
///
/// Hooks: started - becomes <see cref="ins"/> and finds its animator; every physics step in a
/// trigger (entered or staying) - the handle reactions; leaving any trigger - hides both get-in
/// buttons; every frame - one step of the machine while <see cref="gettingOnCar"/> is set.
/// </summary>
public sealed class DriveVehicle : Component
{
    public const string HandleTrafficTag = "HandleTraffic";
    public const string HandleTriggerTag = "HandleTrigger";
    public const string CarStatusParameter = "CarStatus";
    public const string DriveCarParameter = "DriveCar";
    public const string DriveCarState = "Drive Car";

    /// <summary>Metres per second: to the handle before the door opens, onto the seat, and out to the handle.</summary>
    public const float ToHandleSpeed = 6f, ToSeatSpeed = 5f, OutOfSeatSpeed = 1f;

    /// <summary>Degrees per second of the character's turns and of the door.</summary>
    public const float FaceHandleTurn = 500f, FaceSeatTurn = 250f, DoorOpenTurn = 300f, DoorTurn = 250f;

    /// <summary>How far the door swings: about its up axis, or about its forward axis for a canopy (<see cref="CarComponents.flipdoor"/>).</summary>
    public static readonly Quaternion DoorOpen = Engine.Mathematics.Rotations.FromEuler(0f, 45f, 0f);
    public static readonly Quaternion CanopyOpen = Engine.Mathematics.Rotations.FromEuler(0f, 0f, -45f);

    // The arrival test at the handle: closer than 0.00001 m, and turned to within the dot below.
    private const float ArrivalDistanceSquared = 9.99999944e-11f;
    private const float SameRotationDot = 0.999999f;
    private const float SnapRotationDot = 0.999998987f;
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>The character's walking parts that <see cref="ComponentsStatus"/> switches.</summary>
    [CopiedRecord]
    public sealed class CharacterComponents
    {
        public RigidBody? myRigidbody;
        public Collider? myCollider;
        public Collider? foot1;
        public Collider? foot2;

        /// <summary>The object that carries the <see cref="WalkingController"/>.</summary>
        public SceneObject? MyPlayer;
    }

    /// <summary>The machine of the running scene: the one that started last.</summary>
    public static DriveVehicle? ins;

    public CharacterComponents characterComponents = new();
    public int index;
    public PlayerCarStatus playerCarStatus = PlayerCarStatus.Idle;
    public PlayerBikeStatus playerBikeStatus = PlayerBikeStatus.Idle;

    /// <summary>While set, the machine makes one step per frame.</summary>
    public bool gettingOnCar;

    public bool gettingOnBike;

    /// <summary>The animator on the character's own object, found when it starts.</summary>
    [NotCopied] public Animator? m_Animator;

    /// <summary>The descriptor of the vehicle the character gets into (or out of); none while walking.</summary>
    [NotCopied] public CarComponents? carComponents;

    [NotCopied] public BikeComponents? bikeComponents;
    public bool Once = true;

    /// <summary>The index of the vehicle whose handle the character stood in last.</summary>
    public int container;

    [NotCopied] public SceneObject? handleTrigger;
    [NotCopied] public SceneObject? door;
    [NotCopied] public SceneObject? sitPoint;
    public bool seconddoor;

    /// <summary>Whether a vehicle is recorded: the character is getting in, sitting in it or getting out of it.</summary>
    public bool HasRecordedVehicle => carComponents.Exists() && sitPoint.Exists() && handleTrigger.Exists();

    protected override void OnStarted()
    {
        m_Animator = GetComponent<Animator>();
        ins = this;
    }

    protected override void OnTriggerEntered(Collider other) => HandleReactions(other);

    protected override void OnTriggerStaying(Collider other) => HandleReactions(other);

    protected override void OnTriggerLeft(Collider other)
    {
        var game = GameControl.manager;
        if (!game.Exists()) return;
        SetShown(game!.getInVehicle, false);
        SetShown(game.getInVehicleAd, false);
    }

    protected override void EveryFrame()
    {
        if (gettingOnCar) GetinCar();
    }

    // =========================================================== handles

    /// <summary>The reactions to a trigger the character stands in: a traffic handle offers the plain button, a vehicle handle the ad one, and records the vehicle once get-in was pressed.</summary>
    public void HandleReactions(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var game = GameControl.manager;
        var handle = other.Owner;

        if (handle.CompareTag(HandleTrafficTag))
        {
            var descriptor = handle.Parent?.GetComponent<CarComponents>();
            if (descriptor == null) return;
            container = descriptor.index;
            if (game.Exists()) SetShown(game!.getInVehicle, true);
        }

        if (handle.CompareTag(HandleTriggerTag))
        {
            var descriptor = handle.Root.GetComponent<CarComponents>();
            if (descriptor == null) return;
            container = descriptor.index;
            // Once the rewarded ad has brought the plain button, the ad-gated one stays away: drawn
            // over the plain one, it would take back the reward the player has just watched for.
            if (game.Exists() && !game!.getInVehicle.ActiveSelf) SetShown(game.getInVehicleAd, true);
            if (GameControl.driving) Record(descriptor, game);
        }
    }

    private void Record(CarComponents descriptor, GameControl? game)
    {
        if (!descriptor.handleTrigger.Exists() || !descriptor.sitPoint.Exists())
        {
            Log.Warning($"DriveVehicle: '{descriptor.Owner.Name}' has no handle or no seat, so the character cannot get in.");
            return;
        }
        carComponents = descriptor;
        Log.Info("name of obj_" + descriptor.Owner.Name);
        door = descriptor.door;
        handleTrigger = descriptor.handleTrigger;
        // Switching the handle off ends its trigger contact at once (which hides both buttons).
        handleTrigger!.SetActive(false);
        seconddoor = false;
        sitPoint = descriptor.sitPoint;
        gettingOnCar = true;
        gettingOnBike = false;
        if (game.Exists()) SetShown(game!.getInVehicle, false);
    }

    // =========================================================== walking parts

    /// <summary>Switches the character's walking on (controller, physics, colliders) or off, so that it can be moved into a vehicle.</summary>
    public void ComponentsStatus(bool active)
    {
        var parts = characterComponents;
        var walker = parts.MyPlayer.Exists() ? parts.MyPlayer!.GetComponent<WalkingController>() : null;
        if (walker != null) walker.Enabled = active;
        if (parts.myRigidbody.Exists()) parts.myRigidbody!.IsKinematic = !active;
        if (parts.myCollider.Exists()) parts.myCollider!.Enabled = active;
        if (parts.foot1.Exists()) parts.foot1!.Enabled = active;
        if (parts.foot2.Exists()) parts.foot2!.Enabled = active;
    }

    /// <summary>The get-out button: wakes the machine (it leaves the seat once the player is no longer driving).</summary>
    public void GetOut() => gettingOnCar = true;

    /// <summary>
    /// Ends a get-out at once, wherever the machine is: the character leaves the seat, the door
    /// closes and the character walks again where it stands. The end of a mission uses it, so the
    /// character stands where it is put back rather than drifting toward the old handle.
    /// </summary>
    public void LeaveVehicleNow()
    {
        if (!HasRecordedVehicle && playerCarStatus == PlayerCarStatus.Idle) return;
        if (door.Exists()) door!.LocalRotation = Quaternion.Identity;
        if (handleTrigger.Exists()) handleTrigger!.SetActive(true);
        Owner.SetParent(null, keepWorldPose: true);
        ComponentsStatus(true);
        var model = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        if (model != null) model.SetActive(true);
        KeepYawOnly();
        if (m_Animator.Exists())
        {
            m_Animator!.SetBool(DriveCarParameter, false);
            m_Animator.SetFloat(CarStatusParameter, (float)PlayerCarStatus.CloseDoor);
            // Straight back to the animator's resting state, as at the end of a get-out.
            string? rest = m_Animator.Controller?.DefaultState;
            if (rest != null) m_Animator.Play(rest, 0);
        }
        Finish();
    }

    // =========================================================== the machine

    /// <summary>One step of the machine.</summary>
    public void GetinCar()
    {
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle: WalkToHandle(); break;
            case PlayerCarStatus.OpenDoor: OpenTheDoor(); break;
            case PlayerCarStatus.inCar: ClimbIn(); break;
            case PlayerCarStatus.RollDoor: CloseBehind(); break;
            case PlayerCarStatus.Sit: SitDown(); break;
            case PlayerCarStatus.OutCar: ClimbOut(); break;
            case PlayerCarStatus.CloseDoor: CloseAndWalk(); break;
        }
    }

    private void WalkToHandle()
    {
        if (!HasRecordedVehicle)
        {
            // Nothing to get into (a traffic handle, or the get-out button while walking): stay on foot.
            gettingOnCar = false;
            Log.Info("DriveVehicle: no vehicle is recorded, so the character stays on foot.");
            return;
        }
        Owner.SetParent(sitPoint, keepWorldPose: true);
        ComponentsStatus(false);
        MoveToward(Owner, handleTrigger!.Position, ToHandleSpeed * Clock.DeltaTime);
        Owner.Rotation = TurnToward(Owner.Rotation, handleTrigger.Rotation, FaceHandleTurn * Clock.DeltaTime);

        if (!ArrivedAt(handleTrigger)) return;
        RestartClip();
        m_Animator?.SetFloat(CarStatusParameter, (float)PlayerCarStatus.OpenDoor);
        m_Animator?.SetBool(DriveCarParameter, true);
        m_Animator?.Play(DriveCarState, 0);
        PlaySound(carComponents!.openDoor);
        playerCarStatus = PlayerCarStatus.OpenDoor;
    }

    private void OpenTheDoor()
    {
        float t = ClipTime();
        if (t >= 1f) { Advance(PlayerCarStatus.inCar); return; }
        if (t > 0.6f) TurnDoor(OpenedDoor(), DoorOpenTurn);
    }

    private void ClimbIn()
    {
        float t = ClipTime();
        if (t >= 1f) { Advance(PlayerCarStatus.RollDoor); return; }
        float dt = Clock.DeltaTime;
        if (t <= 0.3f)
        {
            Owner.LocalRotation = TurnToward(Owner.LocalRotation, Quaternion.Identity, FaceHandleTurn * dt);
            return;
        }
        MoveToward(Owner, sitPoint!.Position, ToSeatSpeed * dt);
        Owner.Rotation = TurnToward(Owner.Rotation, sitPoint.Rotation, FaceSeatTurn * dt);
    }

    private void CloseBehind()
    {
        float t = ClipTime();
        if (t >= 1f)
        {
            m_Animator?.SetFloat(CarStatusParameter, (float)PlayerCarStatus.Sit);
            RestartClip();
            PlaySound(carComponents?.closeDoor);
            playerCarStatus = PlayerCarStatus.Sit;
            return;
        }
        if (t > 0.5f) TurnDoor(Quaternion.Identity, DoorTurn);
    }

    private void SitDown()
    {
        var game = GameControl.manager;
        bool touch = game.Exists() && game!.controlMode == ControlMode.touch;
        if (ClipTime() >= 1f && touch && !GameControl.driving)
        {
            Log.Info("Nomal driving off?");
            m_Animator?.SetFloat(CarStatusParameter, (float)PlayerCarStatus.OutCar);
            RestartClip();
            PlaySound(carComponents?.openDoor);
            playerCarStatus = PlayerCarStatus.OutCar;
            Log.Info("PLAYERSTSTUS" + playerCarStatus);
        }

        var seated = SeatedModel();
        if (GameControl.driving)
        {
            gettingOnCar = false;
            seated?.SetActive(false);
            Log.Info("Is thisworking?");
        }
        else
        {
            seated?.SetActive(true);
        }
    }

    private void ClimbOut()
    {
        float t = ClipTime();
        if (t >= 1f) { Advance(PlayerCarStatus.CloseDoor); return; }
        float dt = Clock.DeltaTime;
        if (t > 0.3f)
        {
            MoveToward(Owner, handleTrigger!.Position, OutOfSeatSpeed * dt);
            Owner.Rotation = TurnToward(Owner.Rotation, handleTrigger.Rotation, FaceSeatTurn * dt);
        }
        else if (t > 0.1f && door.Exists())
        {
            bool canopy = carComponents.Exists() && carComponents!.flipdoor;
            TurnDoor(OpenedDoor(), canopy ? DoorOpenTurn : DoorTurn);
        }
    }

    private void CloseAndWalk()
    {
        handleTrigger!.SetActive(true);
        float t = ClipTime();
        if (t > 0.5f)
        {
            gettingOnCar = false;
            Owner.SetParent(null, keepWorldPose: true);
            ComponentsStatus(true);
            PlaySound(carComponents?.closeDoor);
            KeepYawOnly();
            Finish();
            return;
        }
        if (t > 0.2f)
        {
            var vehicleDoor = handleTrigger.Root.GetComponent<CarComponents>()?.door;
            if (vehicleDoor.Exists()) vehicleDoor!.LocalRotation = TurnToward(vehicleDoor.LocalRotation, Quaternion.Identity, DoorTurn * Clock.DeltaTime);
            m_Animator?.SetBool(DriveCarParameter, false);
        }
    }

    /// <summary>Back to waiting, with nothing recorded: a later wake-up with no vehicle does nothing.</summary>
    private void Finish()
    {
        gettingOnCar = false;
        playerCarStatus = PlayerCarStatus.Idle;
        carComponents = null;
        handleTrigger = null;
        door = null;
        sitPoint = null;
    }

    // =========================================================== helpers

    /// <summary>Sets "CarStatus", restarts the clip and moves on to <paramref name="next"/>.</summary>
    private void Advance(PlayerCarStatus next)
    {
        m_Animator?.SetFloat(CarStatusParameter, (float)next);
        RestartClip();
        playerCarStatus = next;
    }

    private float ClipTime() => m_Animator.Exists() ? m_Animator!.GetNormalizedTime(0) : 1f;

    private void RestartClip()
    {
        if (!m_Animator.Exists()) return;
        string state = m_Animator!.CurrentStateName(0);
        if (state.Length > 0) m_Animator.Play(state, 0, 0f);
    }

    private Quaternion OpenedDoor() => carComponents.Exists() && carComponents!.flipdoor ? CanopyOpen : DoorOpen;

    private void TurnDoor(Quaternion target, float degreesPerSecond)
    {
        if (door.Exists()) door!.LocalRotation = TurnToward(door.LocalRotation, target, degreesPerSecond * Clock.DeltaTime);
    }

    /// <summary>The object at child 0 of child 0 of the seat: the seated character's model.</summary>
    private SceneObject? SeatedModel()
    {
        if (!sitPoint.Exists() || sitPoint!.ChildCount == 0) return null;
        var first = sitPoint.GetChild(0);
        return first.ChildCount > 0 ? first.GetChild(0) : null;
    }

    private void KeepYawOnly()
    {
        var e = Owner.EulerAngles;
        Owner.EulerAngles = new Vector3(0f, e.Y, 0f);
    }

    private bool ArrivedAt(SceneObject handle)
    {
        float distance = WorldOffset(Owner, LocalPositionOf(Owner, handle.Position) - Owner.LocalPosition).LengthSquared();
        return distance < ArrivalDistanceSquared && Quaternion.Dot(Owner.Rotation, handle.Rotation) > SameRotationDot;
    }

    private static void PlaySound(Engine.Audio.AudioSource? source)
    {
        if (source.Exists()) source!.Play();
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists()) obj!.SetActive(shown);
    }

    /// <summary>
    /// Moves <paramref name="obj"/> toward the world point <paramref name="target"/> by at most
    /// <paramref name="step"/> metres, landing on it exactly when the step reaches it. The step is in
    /// world units whatever the parent's scale; the move itself is made in the object's parent frame,
    /// so that landing is exact wherever the parent stands in the world.
    /// </summary>
    public static void MoveToward(SceneObject obj, Vector3 target, float step)
    {
        var goal = LocalPositionOf(obj, target);
        var d = goal - obj.LocalPosition;
        float length = WorldOffset(obj, d).Length();
        if (length == 0f || step >= length) obj.LocalPosition = goal;
        else obj.LocalPosition += d * (step / length);
    }

    /// <summary>An offset in the frame of <paramref name="obj"/>'s parent, as it measures in the world (the parent's scale applied).</summary>
    private static Vector3 WorldOffset(SceneObject obj, Vector3 local) =>
        obj.Parent == null ? local : obj.Parent.TransformDirection(local * obj.Parent.LossyScale);

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>:
    /// within a hair of it (or at no angle) it becomes <paramref name="to"/> exactly, otherwise it is
    /// interpolated along the shorter arc by the share of the angle that the step covers.
    /// </summary>
    public static Quaternion TurnToward(Quaternion from, Quaternion to, float maxDegrees)
    {
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        if (c > SnapRotationDot) return to;
        float angle = 2f * MathF.Acos(c) * DegreesPerRadian;
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Where a world point lies in the frame of <paramref name="obj"/>'s parent.</summary>
    private static Vector3 LocalPositionOf(SceneObject obj, Vector3 world) =>
        obj.Parent == null ? world : obj.Parent.InverseTransformPoint(world);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"DriveVehicle on '{Owner?.Name}' ({playerCarStatus})");
}
