namespace Engine.Services;
public sealed class GameRandom
{
    private Random _r;
    public GameRandom(int seed) => _r = new Random(seed);
    public void Reseed(int seed) => _r = new Random(seed);
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (float)_r.NextDouble() * (maxInclusive - minInclusive);
    public float Value => (float)_r.NextDouble();
}
