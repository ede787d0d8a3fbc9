namespace Quietbrook.Platform.Engine;

/// <summary>Uniform random numbers; tests hand in a fixed sequence.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1).</summary>
    float Value();

    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Random numbers from the standard library's generator.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public float Value() => _random.NextSingle();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
