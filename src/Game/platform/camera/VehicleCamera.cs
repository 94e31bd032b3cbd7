using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;
using Game.Platform.Vehicles;

namespace Game.Platform.Camera;

/// <summary>The two views of the chase camera.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the vehicle, <see cref="VehicleCamera.Distance"/> behind its rear and <see cref="VehicleCamera.Height"/> above its top.</summary>
    ThirdPerson,

    /// <summary>High above the vehicle, looking straight down with the vehicle's nose pointing up the screen.</summary>
    TopView,
}

/// <summary>
/// The chase camera. It moves its own object (which carries the rendering camera) after the
/// vehicle it follows, reading its view mode on every update. It follows the vehicle's smoothed
/// pose (the one its body is drawn at, between physics steps), so neither the vehicle nor the
/// world judders when frames and physics steps do not line up; the camera turns after the vehicle
/// with a little lag and swings smoothly between the two views.
///
/// The third-person distance and height are measured from the vehicle's drawn parts, not its
/// pivot: the camera stands <see cref="Distance"/> beyond the part that reaches farthest back
/// (towards the camera) and <see cref="Height"/> above the highest part, so it never sits inside a
/// long bus or a tall cab, whatever its values. Something the vehicle tows (see
/// <see cref="AlsoKeepClearOf"/>) counts as part of it.
///
/// With <see cref="Orbit"/> on, dragging a finger or the mouse across the screen (not on the UI)
/// turns the view around the vehicle; after letting go it swings back behind.
///
/// Hooks: when created it makes sure its object carries a rendering camera; when enabled it
/// becomes the registry's active camera; after every frame it places itself.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The vehicle followed.</summary>
    public VehicleController? Target;

    /// <summary>Third-person view: horizontal distance behind the vehicle's rear, metres.</summary>
    public float Distance = 6f;

    /// <summary>Third-person view: height above the vehicle's top, metres.</summary>
    public float Height = 2f;

    /// <summary>Whether the player may turn the view around the vehicle.</summary>
    public bool Orbit = true;

    public VehicleCameraMode Mode = VehicleCameraMode.ThirdPerson;

    /// <summary>Height of the top view above the vehicle.</summary>
    public float TopHeight = 28f;

    /// <summary>The point looked at, this far above the vehicle's origin.</summary>
    public float LookHeight = 1f;

    /// <summary>How quickly the view turns after the vehicle (per second; larger is stiffer).</summary>
    public float TurnSmoothing = 5f;

    /// <summary>How quickly the camera's height follows bumps and ramps.</summary>
    public float HeightSmoothing = 8f;

    /// <summary>Seconds for a swing between the two views.</summary>
    public float ModeBlendSeconds = 0.6f;

    /// <summary>Degrees of orbit per pixel dragged.</summary>
    public float OrbitSensitivity = 0.3f;

    private float _yaw;
    private float _y;
    private float _orbitYaw;
    private float _sinceOrbitDrag = 10f;
    private float _topBlend;
    private bool _placed;
    private int _orbitPointer = -1;
    private float _orbitLastX;
    private VehicleController? _followed;
    private readonly DrawnParts _vehicleParts = new();
    private readonly DrawnParts _towedParts = new();

    /// <summary>The degrees the view is turned away from straight behind by orbiting.</summary>
    public float OrbitYaw => _orbitYaw;

    /// <summary>Switches to the top view from the next update on; nothing else changes.</summary>
    public void ChnageMyCamTop() => Mode = VehicleCameraMode.TopView;

    /// <summary>Switches back to the third-person chase view at its distance and height.</summary>
    public void ChnageMyCamTps() => Mode = VehicleCameraMode.ThirdPerson;

    /// <summary>Turns the view around the vehicle (when orbiting is allowed).</summary>
    public void OrbitBy(float degrees)
    {
        if (!Orbit) return;
        _orbitYaw = Rotations.DeltaAngle(0f, _orbitYaw + degrees);
        _sinceOrbitDrag = 0f;
    }

    /// <summary>
    /// Counts <paramref name="towed"/> (an implement or trailer behind the vehicle followed now)
    /// as part of the vehicle, so the camera stays behind it too; null forgets it. Following
    /// another vehicle forgets it as well.
    /// </summary>
    public void AlsoKeepClearOf(SceneObject? towed)
    {
        if (ReferenceEquals(_towedParts.Root, towed)) return;
        _towedParts.Collect(towed);
    }

    /// <summary>Jumps straight to the place behind the vehicle, without smoothing.</summary>
    public void Snap() => _placed = false;

    /// <summary>The rendering camera this chase camera moves.</summary>
    public Engine.Rendering.Camera? View => GetComponent<Engine.Rendering.Camera>();

    protected override void OnCreated()
    {
        if (View == null) Owner.AddComponent(new Engine.Rendering.Camera { FieldOfView = 60f, Far = 700f, CullingMask = ~(1 << Minimap.MinimapMarker.IconLayer) });
    }

    protected override void OnEnabled()
    {
        VehicleRegistry.Of(Runtime).RegisterCamera(this);
        Snap();
    }

    protected override void OnDestroyed()
    {
        if (Owner.Runtime != null) VehicleRegistry.Of(Owner.Runtime).UnregisterCamera(this);
    }

    protected override void AfterEveryFrame()
    {
        var target = FollowedVehicle();
        if (target == null) return;
        float dt = Clock.FrameDeltaTime;
        target.GetSmoothedPose(out var position, out var rotation);

        ReadOrbitDrag(dt);
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        float carYaw = MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
        // Upside down or nose straight up: keep the last heading.
        if (new Vector2(forward.X, forward.Z).LengthSquared() < 1e-4f) carYaw = _yaw;

        float blendTarget = Mode == VehicleCameraMode.TopView ? 1f : 0f;
        if (!_placed)
        {
            _yaw = carYaw;
            _y = position.Y;
            _topBlend = blendTarget;
            _placed = true;
        }
        else
        {
            _yaw += Rotations.DeltaAngle(_yaw, carYaw) * Smooth(TurnSmoothing, dt);
            _y += (position.Y - _y) * Smooth(HeightSmoothing, dt);
            _topBlend = ModeBlendSeconds <= 0f ? blendTarget : Rotations.MoveTowards(_topBlend, blendTarget, dt / ModeBlendSeconds);
        }

        var chasePosition = ChasePosition(position, rotation, out var chaseRotation);
        var topPosition = new Vector3(position.X, _y + TopHeight, position.Z);
        var heading = Rotations.FromEuler(0f, _yaw, 0f);
        var topRotation = Rotations.LookRotation(-Rotations.Up, Vector3.Transform(Rotations.Forward, heading));

        float t = _topBlend * _topBlend * (3f - 2f * _topBlend);
        Owner.Position = Vector3.Lerp(chasePosition, topPosition, t);
        Owner.Rotation = t <= 0f ? chaseRotation : t >= 1f ? topRotation : Quaternion.Slerp(chaseRotation, topRotation, t);
    }

    private Vector3 ChasePosition(Vector3 position, Quaternion rotation, out Quaternion rotationOut)
    {
        float yaw = _yaw + _orbitYaw;
        var back = Vector3.Transform(-Rotations.Forward, Rotations.FromEuler(0f, yaw, 0f));
        // How far the vehicle (as drawn) and what it tows reach back towards the camera and up above its pivot.
        float rear = 0f, top = 0f;
        if (_vehicleParts.Reach(position, rotation, position, back, out float r, out float t))
        {
            rear = MathF.Max(0f, r);
            top = MathF.Max(0f, t);
        }
        var towed = _towedParts.Root;
        if (towed.Exists() && towed!.ActiveInHierarchy && _towedParts.Reach(towed.Position, towed.Rotation, position, back, out r, out t))
        {
            rear = MathF.Max(rear, r);
            top = MathF.Max(top, t);
        }
        var look = new Vector3(position.X, _y + LookHeight, position.Z);
        var eye = new Vector3(position.X, _y, position.Z) + back * (rear + Distance) + new Vector3(0f, top + Height, 0f);
        rotationOut = Rotations.LookRotation(look - eye, Rotations.Up);
        return eye;
    }

    private void ReadOrbitDrag(float dt)
    {
        _sinceOrbitDrag += dt;
        var input = Runtime.Input;
        bool dragging = false;
        if (Orbit)
        {
            var pointers = input.Pointers;
            for (int i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (_orbitPointer < 0 && p.Down && !UiSystem.Of(Runtime).IsPointerCaptured(p.Id))
                {
                    _orbitPointer = p.Id;
                    _orbitLastX = p.Position.X;
                }
                if (p.Id != _orbitPointer) continue;
                if (!p.Down) break;
                dragging = true;
                float dx = p.Position.X - _orbitLastX;
                _orbitLastX = p.Position.X;
                if (dx != 0f) OrbitBy(dx * OrbitSensitivity);
            }
        }
        if (!dragging) _orbitPointer = -1;
        // Back behind the vehicle a moment after letting go, or at once when orbiting is switched off.
        if (!Orbit) _orbitYaw = Rotations.MoveTowards(_orbitYaw, 0f, 360f * dt);
        else if (!dragging && _sinceOrbitDrag > 1.5f) _orbitYaw = Rotations.MoveTowards(_orbitYaw, 0f, 120f * dt);
    }

    private VehicleController? FollowedVehicle()
    {
        var target = Target.Exists() ? Target : null;
        if (!ReferenceEquals(target, _followed))
        {
            _followed = target;
            _vehicleParts.Collect(target?.Owner);
            _towedParts.Collect(null);
            Snap();
        }
        return target;
    }

    private static float Smooth(float rate, float dt) => rate <= 0f ? 1f : 1f - MathF.Exp(-rate * dt);
}
