using Vanebow.Engine.Rendering;

namespace Vanebow.Art.Ui;

/// <summary>
/// A small software canvas for UI art. Shapes are given as signed distance functions in pixels (see
/// <see cref="Sdf"/>); a pixel's coverage is the distance clamped over one pixel, which anti-aliases every
/// edge. Colours compose with "over" in premultiplied form and come out as straight-alpha texels.
/// Row 0 is the bottom row, like <see cref="Texture2D"/>.
/// </summary>
public sealed class UiPainter
{
    private readonly float[] _r, _g, _b, _a;

    public UiPainter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"painter size {width}x{height}");
        }
        this.width = width;
        this.height = height;
        int n = width * height;
        _r = new float[n];
        _g = new float[n];
        _b = new float[n];
        _a = new float[n];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Coverage of a pixel whose centre lies <paramref name="distance"/> pixels from an edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// Paints the shape <paramref name="shape"/> (distance in pixels at a pixel centre) with the colour
    /// <paramref name="paint"/> gives for that centre. <paramref name="softness"/> widens the edge into a
    /// smooth fall-off of that many pixels (used for shadows and glows).
    /// </summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, float softness = 0f)
    {
        ForRows(y =>
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cov = softness > 0f ? SoftCoverage(d, softness) : Coverage(d);
                if (cov <= 0f)
                {
                    continue;
                }
                Blend(y * width + x, paint(p), cov);
            }
        });
    }

    /// <summary>
    /// Runs a row body for every row. Shapes and paints are pure functions of the point and every row writes only
    /// its own texels, so big canvases are painted on the worker pool: the UI art is made while the game starts.
    /// </summary>
    private void ForRows(Action<int> row)
    {
        if (width * height < ParallelTexels)
        {
            for (int y = 0; y < height; y++) row(y);
            return;
        }
        Parallel.For(0, height, row);
    }

    private const int ParallelTexels = 64 * 64;

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Func<Vector2, float> shape, Color color, float softness = 0f) => Fill(shape, _ => color, softness);

    /// <summary>Paints a shape with a vertical gradient between its <paramref name="bottomY"/> and <paramref name="topY"/> rows.</summary>
    public void FillVertical(Func<Vector2, float> shape, Color top, Color bottom, float bottomY, float topY, float softness = 0f)
    {
        float span = MathF.Max(1f, topY - bottomY);
        Fill(shape, p => Color.Lerp(bottom, top, (p.Y - bottomY) / span), softness);
    }

    /// <summary>Lets a shape cut through everything painted so far (alpha scaled by 1 − coverage).</summary>
    public void Erase(Func<Vector2, float> shape)
    {
        ForRows(y =>
        {
            for (int x = 0; x < width; x++)
            {
                float cov = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)));
                if (cov <= 0f)
                {
                    continue;
                }
                int i = y * width + x;
                float keep = 1f - cov;
                _r[i] *= keep;
                _g[i] *= keep;
                _b[i] *= keep;
                _a[i] *= keep;
            }
        });
    }

    /// <summary>The straight-alpha colour at a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1);
        float a = _a[i];
        return a <= 1e-6f ? Color.Clear : new Color(_r[i] / a, _g[i] / a, _b[i] / a, a);
    }

    /// <summary>Copies the canvas into a new texture (bilinear, clamped) ready for drawing.</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(width, height) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        Color32[] px = tex.pixels;
        for (int i = 0; i < px.Length; i++)
        {
            float a = _a[i];
            if (a <= 1e-6f)
            {
                // Transparent texels keep the neighbouring hue so bilinear filtering does not fringe dark.
                px[i] = new Color32(0, 0, 0, 0);
                continue;
            }
            px[i] = new Color(Math.Clamp(_r[i] / a, 0f, 1f), Math.Clamp(_g[i] / a, 0f, 1f), Math.Clamp(_b[i] / a, 0f, 1f), Math.Clamp(a, 0f, 1f));
        }
        BleedEdges(px);
        tex.Apply();
        return tex;
    }

    private void BleedEdges(Color32[] px)
    {
        // Give fully transparent texels next to opaque ones the opaque hue (alpha stays 0).
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (px[i].a != 0)
                {
                    continue;
                }
                int best = -1;
                byte bestA = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)height)
                    {
                        continue;
                    }
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)width)
                        {
                            continue;
                        }
                        int j = yy * width + xx;
                        if (_a[j] > 1e-6f && px[j].a > bestA)
                        {
                            bestA = px[j].a;
                            best = j;
                        }
                    }
                }
                if (best >= 0)
                {
                    px[i] = px[best] with { a = 0 };
                }
            }
        }
    }

    private void Blend(int i, Color c, float coverage)
    {
        float a = c.a * coverage;
        float keep = 1f - a;
        _r[i] = c.r * a + _r[i] * keep;
        _g[i] = c.g * a + _g[i] * keep;
        _b[i] = c.b * a + _b[i] * keep;
        _a[i] = a + _a[i] * keep;
    }

    private static float SoftCoverage(float d, float softness)
    {
        float t = Math.Clamp(0.5f - d / softness, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
