namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="SeededRandom"/>.</summary>
public static class Rng
{
    /// <summary>A uniform float between the bounds, both included, in either order.</summary>
    public static float Range(float a, float b) => EngineContext.Current.Random.Range(a, b);

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => EngineContext.Current.Random.Range(minInclusive, maxExclusive);
}
