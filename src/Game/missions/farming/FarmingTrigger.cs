using Engine;
using Engine.Physics;

namespace Game.Missions.Farming;

/// <summary>
/// The working part of the farming implement, on its trigger. Every collider that comes in works
/// the cell it belongs to; a collider without a cell works the cell touched before again, which
/// does nothing once that cell has been worked.
///
/// Hooks: when a collider enters its trigger.
/// </summary>
public sealed class FarmingTrigger : Component
{
    /// <summary>The work effect (dust, spray), switched on at the first cell and left on.</summary>
    public SceneObject? particle;

    /// <summary>The last cell touched.</summary>
    [NotCopied] public Crop_Entity? _crop;

    protected override void OnTriggerEntered(Collider other)
    {
        var cell = other.Owner.GetComponent<Crop_Entity>();
        if (cell != null) _crop = cell;
        if (!_crop.Exists()) return;
        if (particle.Exists()) particle!.SetActive(true);
        _crop!.ChangeCondition();
    }
}
