using System.Globalization;
using Engine.Diagnostics;
using Engine.Settings;

namespace Game.Platform.Mediation;

/// <summary>
/// The local network's tuning, read from the configuration each time it is needed, so that a
/// value changed while the game runs takes effect at the next load or show. Values out of range
/// are brought into range with one log line per setting.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds (real time) from a load request to its answer.</summary>
    public const string LoadLatencyKey = "AdNetwork.LoadLatency";
    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public const string FillRateKey = "AdNetwork.FillRate";
    /// <summary>Seconds a full-screen ad counts down; a rewarded ad pays once it has run out.</summary>
    public const string CountdownKey = "AdNetwork.Countdown";
    /// <summary>Seconds (real time) from initialisation to the initialised event; negative: the event never comes.</summary>
    public const string InitDelayKey = "AdNetwork.InitDelay";
    /// <summary>Every load fails.</summary>
    public const string FailAlwaysKey = "AdNetwork.FailAlways";
    /// <summary>Chance, 0 to 1, that a load fails, drawn from the network's seeded random.</summary>
    public const string FailProbabilityKey = "AdNetwork.FailProbability";
    /// <summary>Prefix of the per-format "fail the next N loads" counts, read when the network starts: AdNetwork.FailNext.Rewarded.</summary>
    public const string FailNextKeyPrefix = "AdNetwork.FailNext.";
    /// <summary>Seed of the network's random (fill rate and failure chance).</summary>
    public const string SeedKey = "AdNetwork.Seed";
    /// <summary>Revenue events come on a worker thread instead of the main thread.</summary>
    public const string RevenueOnBackgroundKey = "AdNetwork.RevenueOnBackground";

    public const float DefaultLoadLatency = 0.5f;
    public const float DefaultCountdown = 5f;
    public const float DefaultInitDelay = 0.25f;

    private readonly ConfigSettings _config;
    private readonly EngineLog _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AdNetworkSettings(ConfigSettings config, EngineLog log)
    {
        _config = config;
        _log = log;
    }

    public float LoadLatency => AtLeastZero(LoadLatencyKey, _config.GetFloat(LoadLatencyKey, DefaultLoadLatency));
    public float FillRate => Share(FillRateKey, _config.GetFloat(FillRateKey, 1f));
    public float Countdown => AtLeastZero(CountdownKey, _config.GetFloat(CountdownKey, DefaultCountdown));
    public float InitDelay => _config.GetFloat(InitDelayKey, DefaultInitDelay);
    public bool FailAlways => _config.GetBool(FailAlwaysKey, false);
    public float FailProbability => Share(FailProbabilityKey, _config.GetFloat(FailProbabilityKey, 0f));
    public int Seed => _config.GetInt(SeedKey, 1);
    public bool RevenueOnBackground => _config.GetBool(RevenueOnBackgroundKey, false);

    public static string FailNextKey(AdFormat format) => FailNextKeyPrefix + format.ToString();

    public int FailNext(AdFormat format)
    {
        string key = FailNextKey(format);
        int n = _config.GetInt(key, 0);
        if (n >= 0) return n;
        Warn(key, "cannot be negative; 0 is used");
        return 0;
    }

    private float AtLeastZero(string key, float value)
    {
        if (value >= 0f) return value;
        Warn(key, "cannot be negative; 0 is used");
        return 0f;
    }

    private float Share(string key, float value)
    {
        if (value is >= 0f and <= 1f) return value;
        float clamped = Math.Clamp(value, 0f, 1f);
        Warn(key, $"must lie between 0 and 1; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
        return clamped;
    }

    private void Warn(string key, string what)
    {
        bool first;
        lock (_warned) first = _warned.Add(key);
        if (first) _log.Warning($"The setting '{key}' {what}.");
    }
}
