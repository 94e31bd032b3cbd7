namespace Engine.Services;

/// <summary>
/// The game's random numbers, the same sequence for the same seed on every machine and
/// runtime version (a SplitMix64 generator), so that a seeded run can be replayed.
/// </summary>
public sealed class GameRandom
{
    private const float UnitScale = 1f / ((1 << 24) - 1);

    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> again from its beginning.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _state = unchecked((ulong)(long)seed);
    }

    /// <summary>A whole number in [min, max), every value equally likely; min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Multiply-and-shift maps 32 random bits onto the span; the few low products that
        // would favour some values are drawn again.
        ulong product = Next32() * span;
        if ((uint)product < span)
        {
            ulong threshold = (uint)(-(long)span) % span;
            while ((uint)product < threshold)
            {
                product = Next32() * span;
            }
        }
        return (int)((long)minInclusive + (long)(product >> 32));
    }

    /// <summary>A number between min and max, both included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float value = minInclusive + (maxInclusive - minInclusive) * Value;
        float low = MathF.Min(minInclusive, maxInclusive);
        float high = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(value, low, high);
    }

    /// <summary>A number in [0, 1], both ends included.</summary>
    public float Value => (Next64() >> 40) * UnitScale;

    private ulong Next32() => Next64() >> 32;

    private ulong Next64()
    {
        unchecked
        {
            _state += 0x9E3779B97F4A7C15UL;
            ulong z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
