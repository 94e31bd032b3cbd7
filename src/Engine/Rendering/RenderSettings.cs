namespace Engine.Rendering;

public enum FogMode
{
    /// <summary>fog = 1 - exp(-density * distance)</summary>
    Exponential,

    /// <summary>fog = 1 - exp(-(density * distance)^2): clearer near the eye, thicker far off.</summary>
    ExponentialSquared,
}

/// <summary>
/// The look of the world as a whole: fog, sky and ambient light. One set per running engine,
/// belonging to the active scene: a newly loaded scene starts from the defaults and its build
/// code sets what it needs. The sky is a material (<see cref="Skybox"/>): its colour times its
/// "_Tint" parameter is the colour behind everything. Content may share one sky material across
/// scenes; its tint then lasts across scene loads, like any shared asset.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The sky material's colour parameter that tints the sky.</summary>
    public const string SkyTintParameter = "_Tint";

    public static readonly ColorRgba DefaultSkyColor = ColorRgba.FromBytes(140, 185, 235);
    public static readonly ColorRgba DefaultFogColor = ColorRgba.FromBytes(180, 195, 215);
    public static readonly ColorRgba DefaultAmbientColor = new(0.36f, 0.38f, 0.42f);

    private float _fogDensity;
    private Material _skybox = null!;

    public RenderSettings() => ResetToDefaults();

    /// <summary>The settings of the runtime's active scene.</summary>
    public static RenderSettings Of(EngineRuntime runtime) => RenderWorld.Of(runtime).Settings;

    public bool FogEnabled { get; set; }
    public FogMode FogMode { get; set; }
    public ColorRgba FogColor { get; set; }

    /// <summary>Fog per world unit; negative values count as 0.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Light that reaches every surface from all around, added to the directional lights.</summary>
    public ColorRgba AmbientColor { get; set; }

    public Material Skybox
    {
        get => _skybox;
        set => _skybox = value ?? throw new ArgumentNullException(nameof(value), "The sky needs a material.");
    }

    public ColorRgba SkyColor
    {
        get => _skybox.Color;
        set => _skybox.Color = value;
    }

    public ColorRgba SkyTint
    {
        get => _skybox.GetColor(SkyTintParameter, ColorRgba.White);
        set => _skybox.SetColor(SkyTintParameter, value);
    }

    /// <summary>What the sky shows behind everything: its colour times its tint, opaque.</summary>
    public ColorRgba ClearColor => (SkyColor * SkyTint).WithAlpha(1f);

    /// <summary>Takes every setting of <paramref name="other"/> (the sky material itself is shared, not copied).</summary>
    public void CopyFrom(RenderSettings other)
    {
        FogEnabled = other.FogEnabled;
        FogMode = other.FogMode;
        FogColor = other.FogColor;
        FogDensity = other.FogDensity;
        AmbientColor = other.AmbientColor;
        _skybox = other._skybox;
    }

    /// <summary>Back to the look a new scene starts with: no fog, a light blue sky, soft ambient light.</summary>
    public void ResetToDefaults()
    {
        FogEnabled = false;
        FogMode = FogMode.Exponential;
        FogColor = DefaultFogColor;
        FogDensity = 0.01f;
        AmbientColor = DefaultAmbientColor;
        _skybox = new Material("Sky", DefaultSkyColor);
        _skybox.SetColor(SkyTintParameter, ColorRgba.White);
    }
}
