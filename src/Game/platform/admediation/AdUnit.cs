namespace Game.Platform.Mediation;

/// <summary>The network's state of one unit: a format and an id, with its load and display state.</summary>
internal sealed class AdUnit
{
    public AdUnit(AdFormat format, string id)
    {
        Format = format;
        Id = id;
    }

    public readonly AdFormat Format;
    public readonly string Id;

    /// <summary>Banners and medium rectangles: made by a create call.</summary>
    public bool Created;

    /// <summary>Banners and medium rectangles: one of the nine positions.</summary>
    public int Position;

    /// <summary>Banners: the width asked for; 0 keeps the format's own width.</summary>
    public float Width;

    public readonly Dictionary<string, string> Parameters = new(StringComparer.Ordinal);

    public bool Loading;
    public double LoadDue;
    public bool OfflineAtRequest;
    public bool Ready;

    /// <summary>Banners and medium rectangles: asked to show (and drawn once loaded).</summary>
    public bool Visible;
    public bool OnScreen;

    /// <summary>Banners and medium rectangles: real time of the next load after a failed one; negative when none is due.</summary>
    public double RetryDue = -1;

    /// <summary>In the network's list of units with something due.</summary>
    public bool Pending;

    public bool IsView => Format is AdFormat.Banner or AdFormat.MediumRectangle;
}
