using Engine;
using Game.Gameplay;

namespace Game.Missions.Farming;

/// <summary>
/// A field: the object whose direct children are its crop cells. The whole field is in one crop
/// stage; working a cell changes that cell only. The mission is done once the worked cells make up
/// more than 60 % of the field's direct children, reckoned in single precision so that exactly
/// three fifths (6 of 10) already counts.
///
/// Hooks: when it starts it tells its cells which field they belong to (with <see cref="OnStart"/>),
/// makes its hidden cultivated-look template and counts its direct children; when destroyed it
/// takes that hidden template with it.
/// </summary>
public sealed class Field_Manager : Component
{
    /// <summary>The share of worked cells, in percent, that must be passed (strictly) to finish the field.</summary>
    public const float CompletionPercent = 60f;

    public FarmType farmType;
    public CropStatus cropStatus;
    public Field_Properties? fieldProperties;

    /// <summary>The cultivated look; replaced when the field starts by a hidden copy of the cultivated stage's object.</summary>
    public SceneObject? cultivatedObject_Clone;

    public SceneObject? ripedObject_Clone;
    public SceneObject? plainedObject_Clone;
    public SceneObject? plowedObject_Clone;
    public SceneObject? seededObject_Clone;
    public SceneObject? wateredObject_Clone;
    public SceneObject? pesticideObject_Clone;

    /// <summary>The worked share of the field, in percent.</summary>
    public float CurrentProgress;

    /// <summary>Link the cells when the field starts, and let the cells take their look when they start.</summary>
    public bool OnStart = true;

    /// <summary>Cells worked so far.</summary>
    [NotCopied] public float triggerCounter;

    /// <summary>Direct children of the field object when it started, cells or not.</summary>
    [NotCopied] public float totalChild;

    /// <summary>True until the field has completed the mission.</summary>
    [NotCopied] public bool Once = true;

    private SceneObject? _hiddenCultivated;

    protected override void OnStarted()
    {
        if (OnStart) Broadcast(nameof(Crop_Entity.SetParentRefernce));

        var cultivated = fieldProperties?.cultivatedLand._object;
        if (cultivated == null)
        {
            Log.Warning($"Field_Manager on '{Owner.Name}': there is no cultivated object to copy; cultivated cells get no look object.");
            cultivatedObject_Clone = null;
        }
        else
        {
            _hiddenCultivated = Runtime.Copy(cultivated);
            _hiddenCultivated.SetActive(false);
            cultivatedObject_Clone = _hiddenCultivated;
        }

        totalChild = Owner.ChildCount;
    }

    protected override void OnDestroyed()
    {
        // The hidden template stands on its own in the scene; it goes when its field goes.
        if (_hiddenCultivated.Exists()) Runtime.Destroy(_hiddenCultivated);
    }

    /// <summary>Sets the field's stage and has every cell take that stage's look (earlier looks stay).</summary>
    public void SetStatus(CropStatus _status)
    {
        cropStatus = _status;
        Broadcast(nameof(Crop_Entity.InitilizeCrop));
    }

    /// <summary>Counts one worked cell and, the first time the share passes 60 %, completes the mission and shows the level's finish.</summary>
    public void TaskCompletion()
    {
        triggerCounter = triggerCounter + 1f;
        // Single precision throughout: the quotient is rounded to a float, then the product.
        float share = (float)(triggerCounter / totalChild);
        CurrentProgress = (float)(share * 100f);
        if (!(CurrentProgress > CompletionPercent) || !Once) return;

        CurrentProgress = 100f;
        var manager = GameControl.manager;
        if (manager.Exists()) manager!.CompletedMission();
        else Log.Warning($"Field_Manager on '{Owner.Name}': the field is done but there is no gameplay controller to complete the mission.");
        var level = TractorLevel.Ins;
        if (level.Exists() && level!.Owner.Runtime == Owner.Runtime) level.ShowFinish();
        Once = false;
    }

    /// <summary>The look template of a stage (the cultivated one is the hidden copy made at start).</summary>
    public SceneObject? LookTemplate(CropStatus status) => status switch
    {
        CropStatus.Plained => plainedObject_Clone,
        CropStatus.Plowed => plowedObject_Clone,
        CropStatus.SowedSeeds => seededObject_Clone,
        CropStatus.Waterd => wateredObject_Clone,
        CropStatus.Pesticide_Sprayed => pesticideObject_Clone,
        CropStatus.Riped => ripedObject_Clone,
        CropStatus.Cultivated => cultivatedObject_Clone,
        _ => null,
    };

    private void Broadcast(string message)
    {
        if (Runtime.Messages.Broadcast(Owner, message, this) == 0)
            Log.Error($"Message '{message}' from the field '{Owner.Name}' had no receiver.");
    }
}
