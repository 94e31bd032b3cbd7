using Engine;
using Engine.Physics;
using Game.Gameplay;

namespace Game.Missions;

/// <summary>
/// A helipad: a helicopter that flies in ends its automatic flight there, is asked to land, and
/// the city goes back to day. The pad fires once.
///
/// Hooks: started - becomes <see cref="ins"/>; trigger entry - a "Player" collider lands.
/// </summary>
public sealed class Landed : Component
{
    public static Landed? ins;

    /// <summary>The object of the collider that entered last, whatever its tag.</summary>
    [NotCopied] public SceneObject? otherobj;

    protected override void OnStarted() => ins = this;

    protected override void OnTriggerEntered(Collider other)
    {
        otherobj = other.Owner;
        if (other.Owner.CompareTag(Fly.PlayerTag)) ProceedNext();
    }

    /// <summary>The helipad takes the helicopter: no more automatic flight or climbing, a landing wanted, and day.</summary>
    public void ProceedNext()
    {
        // Only a helicopter lands here; anything else tagged "Player" leaves the pad ready.
        var heli = otherobj.Exists() ? otherobj!.GetComponent<HelicopterController>() : null;
        if (heli == null)
        {
            Log.Info($"{this}: '{otherobj?.Name}' is no helicopter; the pad waits.");
            return;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        heli.fyling = false;
        heli.Forward = false;
        heli.land = true;
        var manager = GameControl.manager;
        if (manager.Exists()) manager!.NightMode(GameControl.DayColor, false);
    }
}
