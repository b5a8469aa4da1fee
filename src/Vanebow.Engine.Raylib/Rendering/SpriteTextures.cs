/*
 * Builds small white textures on the CPU, one shadow blob and one for each particle kind, and
 * uploads them once in the constructor. Each shape is a function from a pixel's offset and
 * distance from the centre to an alpha, which one shared routine evaluates over the square; the
 * smoke shape also draws on hashed lattice noise. Lookups then only return stored handles.
 * Construction and disposal both need the window's graphics context to be current.
 */
using Raylib_cs;
using Vanebow.Engine.Particles;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>The procedural sprites of the scene (blob shadow and the particle shapes); owns their textures.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int Size = 64;

    private readonly RlTexture[] _particles;
    private bool _disposed;

    public SpriteTextures()
    {
        // Dark core with a wide soft rim, like contact shadow under a toy on a table.
        Blob = Make(static (dx, dy, r) =>
        {
            if (r >= 1f) return 0f;
            // Full strength up to r = 0.25, then a smoothstep fall: r = 0.625 gives t = 0.5 and
            // alpha 0.5.
            float t = Math.Clamp((1f - r) / 0.75f, 0f, 1f);
            return t * t * (3f - 2f * t);
        });
        // Slots follow ascending enum order while lookup uses the numeric value, so the kinds must
        // be numbered from 0 without gaps.
        var kinds = Enum.GetValues<ParticleTextureKind>();
        _particles = new RlTexture[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) _particles[i] = Make(ShapeOf(kinds[i]));
    }

    public RlTexture Blob { get; }

    public RlTexture Particle(ParticleTextureKind kind)
    {
        int i = (int)kind;
        // The unsigned cast turns a negative value into a huge one, so one test sends both kinds
        // of out-of-range value to slot 0.
        return (uint)i < (uint)_particles.Length ? _particles[i] : _particles[0];
    }

    private static Func<float, float, float, float> ShapeOf(ParticleTextureKind kind) => kind switch
    {
        ParticleTextureKind.Spark => static (dx, dy, r) => r >= 1f ? 0f : MathF.Pow(1f - r, 2.5f),
        ParticleTextureKind.Ring => static (dx, dy, r) =>
        {
            // Peaks at r = 0.72; at r = 0.86, d is 1 and alpha about 0.37.
            float d = (r - 0.72f) / 0.14f;
            return r >= 1f ? 0f : MathF.Exp(-d * d);
        },
        ParticleTextureKind.Star => static (dx, dy, r) =>
        {
            if (r >= 1f) return 0f;
            float core = MathF.Pow(1f - r, 3f);
            // Each term is 1 along one axis and decays away from it, making a cross that 1 - r
            // fades out at the rim.
            float rays = (MathF.Exp(-MathF.Abs(dx) * 14f) + MathF.Exp(-MathF.Abs(dy) * 14f)) * (1f - r);
            return Math.Clamp(core + rays * 0.9f, 0f, 1f);
        },
        ParticleTextureKind.Smoke => static (dx, dy, r) =>
        {
            if (r >= 1f) return 0f;
            // The weights sum to 1, so n stays within 0 to 1 and dims the puff to no less than
            // 0.55 of its falloff.
            float n = ValueNoise(dx * 3.1f + 7f, dy * 3.1f + 3f) * 0.6f + ValueNoise(dx * 6.3f, dy * 6.3f) * 0.4f;
            return MathF.Pow(1f - r * r, 2f) * (0.55f + 0.45f * n);
        },
        _ => static (dx, dy, r) => r >= 1f ? 0f : MathF.Pow(1f - r * r, 1.5f),
    };

    /// <summary>White sprite whose alpha is shape(dx, dy, r) over [-1, 1]².</summary>
    private static RlTexture Make(Func<float, float, float, float> shape)
    {
        var image = RL.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
        // With 64 pixels half is 31.5, so columns 0 and 63 land exactly on -1 and 1, where r >= 1
        // gives zero alpha.
        float half = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x - half) / half, dy = (y - half) / half;
                float a = shape(dx, dy, MathF.Sqrt(dx * dx + dy * dy));
                RL.ImageDrawPixel(ref image, x, y, new RlColor((byte)255, (byte)255, (byte)255, GpuMeshCache.ToByte(a)));
            }
        }
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Every shape is empty at the border: clamped, a sprite drawn past the texture's square stays empty there.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static float ValueNoise(float x, float y)
    {
        // Floor, not a plain cast, keeps the fraction in [0, 1) for negative input: -0.3 gives
        // cell -1 and fraction 0.7.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Handles given out earlier are struct copies of the same texture ids, so they must not be
        // drawn after this.
        RL.UnloadTexture(Blob);
        for (int i = 0; i < _particles.Length; i++) RL.UnloadTexture(_particles[i]);
    }
}
