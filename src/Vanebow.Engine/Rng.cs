namespace Vanebow.Engine;

/// <summary>
/// The game's seeded random source. One stream for the whole game so a seed replays a battle exactly.
/// </summary>
public static class Rng
{
    private static System.Random s_random = new(1);

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>Uniform float in [0, 1).</summary>
    public static float value => (float)s_random.NextDouble();

    /// <summary>Uniform float in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Next(min, maxExclusive);

    /// <summary>A point uniformly inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
