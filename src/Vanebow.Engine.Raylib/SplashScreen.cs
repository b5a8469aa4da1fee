using Raylib_cs;
using Vanebow.Engine.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// What the window shows while the game builds its fonts, art and sounds: the game's name over the title
/// screen's sky and a bar that fills as the loading goes on. It needs only the few glyphs of the name, so the
/// window has a picture a moment after it opens instead of staying black for the whole start-up.
/// </summary>
public sealed class SplashScreen : IDisposable
{
    /// <summary>Frames closer than this are skipped: loading work, not drawing, should have the time.</summary>
    private const double MinFrameSeconds = 0.1;

    private static readonly Raylib_cs.Color SkyTop = new(32, 64, 96, 255);
    private static readonly Raylib_cs.Color SkyBottom = new(226, 136, 62, 255);
    private static readonly Raylib_cs.Color TitleFill = new(255, 214, 92, 255);
    private static readonly Raylib_cs.Color TitleEdge = new(58, 34, 16, 255);
    private static readonly Raylib_cs.Color BarBack = new(40, 24, 12, 160);
    private static readonly Raylib_cs.Color BarFill = new(255, 226, 140, 255);

    private readonly string _title;
    private Font _font;
    private readonly bool _ownsFont;
    private double _lastDrawn = double.NegativeInfinity;
    private bool _disposed;

    public SplashScreen(string title)
    {
        _title = title;
        string? file = FontAtlas.FindSystemFont(true) ?? FontAtlas.FindSystemFont(false);
        if (file is not null)
        {
            int[] points = Codepoints(title);
            _font = RL.LoadFontEx(file, TitleSize, points, points.Length);
            _ownsFont = _font.Texture.Id != 0;
        }
        if (!_ownsFont) _font = RL.GetFontDefault();
        else RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    private const int TitleSize = 96;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draws a frame with the bar at <paramref name="progress"/> (0..1) unless one was drawn a moment ago.</summary>
    public void Draw(float progress)
    {
        if (_disposed) return;
        double now = RL.GetTime();
        if (FramesDrawn > 0 && now - _lastDrawn < MinFrameSeconds) return;
        _lastDrawn = now;
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.DrawRectangleGradientV(0, 0, w, h, SkyTop, SkyBottom);
        float size = MathF.Min(w * 0.2f, h * 0.11f);
        Vector2 extent = RL.MeasureTextEx(_font, _title, size, 0f);
        var at = new Vector2((w - extent.X) * 0.5f, h * 0.49f - extent.Y * 0.5f);
        float edge = MathF.Max(2f, size * 0.045f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            RL.DrawTextEx(_font, _title, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * edge, size, 0f, TitleEdge);
        }
        RL.DrawTextEx(_font, _title, at + new Vector2(0f, edge * 1.6f), size, 0f, TitleEdge);
        RL.DrawTextEx(_font, _title, at, size, 0f, TitleFill);
        float barW = w * 0.5f, barH = MathF.Max(6f, h * 0.012f);
        var bar = new Rectangle((w - barW) * 0.5f, h * 0.8f, barW, barH);
        RL.DrawRectangleRounded(bar, 1f, 8, BarBack);
        float filled = Math.Clamp(progress, 0f, 1f) * barW;
        if (filled >= barH) RL.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, filled, barH), 1f, 8, BarFill);
        RL.EndDrawing();
        FramesDrawn++;
    }

    private static int[] Codepoints(string text)
    {
        var set = new SortedSet<int>();
        foreach (var r in text.EnumerateRunes()) set.Add(r.Value);
        set.Add('?');
        var list = new int[set.Count];
        set.CopyTo(list);
        return list;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsFont) RL.UnloadFont(_font);
    }
}
