using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scheduling;

namespace Game.Missions.Farming;

/// <summary>
/// One crop cell of a field. It shows the look of its field's stage (a look object under it and a
/// material on its renderer), and when the farming implement works it, it changes its look by the
/// field's stage, counts once towards the field and switches itself and its box collider off.
///
/// Hooks: when it starts it finds its renderer and, if its field is known and links its cells at
/// start, takes the look of the field's stage.
/// </summary>
public sealed class Crop_Entity : Component
{
    /// <summary>Set once the cell has been worked.</summary>
    public bool Interacted;

    /// <summary>The cell's field: preset in the level, or set by the field's start-up message.</summary>
    public Field_Manager? _fieldManager;

    /// <summary>The cell's current look object.</summary>
    [NotCopied] public SceneObject? clone;

    /// <summary>The renderer whose material shows the stage (on the cell or below it).</summary>
    [NotCopied] public MeshRenderer? _meshRenderer;

    protected override void OnStarted()
    {
        _meshRenderer = GetComponentInChildren<MeshRenderer>();
        if (_fieldManager.Exists() && _fieldManager!.OnStart) StartRoutine(nameof(Init));
    }

    /// <summary>The field's start-up message: this cell belongs to <paramref name="fieldManager"/>.</summary>
    public void SetParentRefernce(Field_Manager fieldManager) => _fieldManager = fieldManager;

    /// <summary>The field changed its stage: take the new stage's look (an earlier look object stays).</summary>
    public void InitilizeCrop(Field_Manager fieldManager)
    {
        _fieldManager = fieldManager;
        StartRoutine(nameof(Init));
    }

    /// <summary>Takes the look of the field's stage at once, then waits a frame and ends.</summary>
    public IEnumerator<Wait> Init()
    {
        var field = _fieldManager;
        if (field.Exists())
        {
            var status = field!.cropStatus;
            var look = MakeLook(field.LookTemplate(status), status);
            if (look != null) clone = look;
            SetMaterial(field.fieldProperties?.For(status), status);
            if (clone.Exists()) clone!.SetActive(true);
        }
        yield return Wait.NextFrame;
    }

    /// <summary>The implement works the cell: a new look by the field's stage, then it is counted and switched off. A worked cell does nothing.</summary>
    public void ChangeCondition()
    {
        if (!Enabled) return;
        var field = _fieldManager;
        if (!field.Exists())
        {
            Log.Error($"Crop cell '{Owner.Name}' does not know its field, so it cannot be worked or counted.");
            return;
        }

        var props = field!.fieldProperties;
        var status = field.cropStatus;
        switch (status)
        {
            case CropStatus.Plained:
                DropLook();
                SetMaterial(props?.plowedLand, CropStatus.Plowed);
                break;
            case CropStatus.Plowed:
                DropLook();
                TakeLook(field.seededObject_Clone, CropStatus.SowedSeeds);
                SetMaterial(props?.seededLand, CropStatus.SowedSeeds);
                break;
            case CropStatus.SowedSeeds:
                DropLook();
                TakeLook(field.wateredObject_Clone, CropStatus.Waterd);
                SetMaterial(props?.wateredLand, CropStatus.Waterd);
                break;
            case CropStatus.Waterd:
                DropLook();
                TakeLook(field.pesticideObject_Clone, CropStatus.Pesticide_Sprayed);
                break;
            case CropStatus.Pesticide_Sprayed:
                // Sprayed crops only wait to ripen: the cell keeps its look.
                break;
            case CropStatus.Riped:
                DropLook();
                TakeLook(field.cultivatedObject_Clone, CropStatus.Cultivated);
                break;
            case CropStatus.Cultivated:
                DropLook();
                SetMaterial(props?.clearedLand, CropStatus.Plained);
                break;
        }

        field.TaskCompletion();
        Interacted = true;
        Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    private void DropLook()
    {
        if (clone.Exists()) Runtime.Destroy(clone);
        clone = null;
    }

    private void TakeLook(SceneObject? template, CropStatus stage)
    {
        clone = MakeLook(template, stage);
        if (clone.Exists()) clone!.SetActive(true);
    }

    /// <summary>A copy of the look template at the cell's pose, under the cell; null (logged) when the template is missing.</summary>
    private SceneObject? MakeLook(SceneObject? template, CropStatus stage)
    {
        if (template == null || template.IsDestroyed)
        {
            Log.Warning($"Crop cell '{Owner.Name}': the field has no {stage} look object; the cell keeps the look it has.");
            return null;
        }
        return Runtime.Copy(template, Owner.Position, Owner.Rotation, Owner);
    }

    private void SetMaterial(Field_Properties.CropProperty? entry, CropStatus stage)
    {
        if (entry?._material == null)
        {
            Log.Warning($"Crop cell '{Owner.Name}': there is no {stage} material; the cell keeps its colour.");
            return;
        }
        if (_meshRenderer == null)
        {
            Log.Warning($"Crop cell '{Owner.Name}' has no renderer to colour.");
            return;
        }
        _meshRenderer.Material = entry._material;
    }
}
