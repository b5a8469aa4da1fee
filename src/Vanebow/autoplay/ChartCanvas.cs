using Vanebow.Engine.Rendering;

namespace Vanebow.Autoplay;

/// <summary>
/// A small software canvas for charts the game writes without a window: rectangles, lines, dots and text in
/// a built-in 5×7 pixel font (capitals, digits and a few signs; small letters are drawn as capitals), with
/// the origin at the top-left corner. The picture is kept in a <see cref="Texture2D"/> and saved as PNG.
/// </summary>
public sealed class ChartCanvas
{
    private readonly Texture2D image;

    public ChartCanvas(int width, int height, Color32 background)
    {
        image = new Texture2D(width, height);
        Fill(0, 0, width, height, background);
    }

    public int Width => image.width;
    public int Height => image.height;

    /// <summary>The pixel at (x, y) counted from the top-left corner.</summary>
    public Color32 this[int x, int y] => image.GetPixel32(x, image.height - 1 - y);

    public void Set(int x, int y, Color32 c) => image.SetPixel32(x, image.height - 1 - y, c);

    public void Fill(int x, int y, int w, int h, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                Set(xx, yy, c);
            }
        }
    }

    /// <summary>A horizontal line <paramref name="thick"/> pixels high.</summary>
    public void HLine(int x0, int x1, int y, Color32 c, int thick = 1) => Fill(Math.Min(x0, x1), y, Math.Abs(x1 - x0) + 1, thick, c);

    /// <summary>A vertical line <paramref name="thick"/> pixels wide.</summary>
    public void VLine(int x, int y0, int y1, Color32 c, int thick = 1) => Fill(x, Math.Min(y0, y1), thick, Math.Abs(y1 - y0) + 1, c);

    /// <summary>A vertical dashed line: <paramref name="dash"/> pixels drawn, as many left out.</summary>
    public void DashedVLine(int x, int y0, int y1, Color32 c, int dash = 6, int thick = 2)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y += dash * 2)
        {
            Fill(x, y, thick, Math.Min(dash, Math.Max(y0, y1) - y + 1), c);
        }
    }

    /// <summary>A line between two points, <paramref name="thick"/> pixels wide.</summary>
    public void Line(int x0, int y0, int x1, int y1, Color32 c, int thick = 2)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0f : (float)i / steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t);
            int y = (int)MathF.Round(y0 + (y1 - y0) * t);
            Fill(x - thick / 2, y - thick / 2, thick, thick, c);
        }
    }

    /// <summary>A filled disc around (cx, cy); <paramref name="ring"/> draws a darker rim of one pixel.</summary>
    public void Dot(int cx, int cy, int radius, Color32 c, Color32? ring = null)
    {
        int r2 = radius * radius;
        int inner = (radius - 1) * (radius - 1);
        for (int y = -radius; y <= radius; y++)
        {
            for (int x = -radius; x <= radius; x++)
            {
                int d = x * x + y * y;
                if (d > r2) continue;
                Set(cx + x, cy + y, ring is { } rim && d > inner ? rim : c);
            }
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>.</summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Height in pixels of one line of text at <paramref name="scale"/>.</summary>
    public static int TextHeight(int scale) => GlyphHeight * scale;

    /// <summary>Writes <paramref name="text"/> with its top-left corner at (x, y); unknown characters leave a gap.</summary>
    public void Text(int x, int y, string text, Color32 c, int scale = 2)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (Glyph(text[i]) is { } rows)
            {
                for (int r = 0; r < GlyphHeight; r++)
                {
                    for (int k = 0; k < GlyphWidth; k++)
                    {
                        if (rows[r][k] == '#')
                        {
                            Fill(x + k * scale, y + r * scale, scale, scale, c);
                        }
                    }
                }
            }
            x += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Text whose right end is at <paramref name="right"/>.</summary>
    public void TextRight(int right, int y, string text, Color32 c, int scale = 2) => Text(right - TextWidth(text, scale), y, text, c, scale);

    /// <summary>Text centred on <paramref name="cx"/>.</summary>
    public void TextCentred(int cx, int y, string text, Color32 c, int scale = 2) => Text(cx - TextWidth(text, scale) / 2, y, text, c, scale);

    /// <summary>The picture as a PNG file.</summary>
    public byte[] EncodeToPng() => image.EncodeToPNG();

    private const int GlyphWidth = 5;
    private const int GlyphHeight = 7;

    /// <summary>True when the font has a shape for <paramref name="ch"/> (small letters count as capitals).</summary>
    public static bool HasGlyph(char ch) => Glyph(ch) != null;

    private static string[]? Glyph(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        return Font.TryGetValue(ch, out string[]? rows) ? rows : null;
    }

    // Seven rows of five per character, '#' for ink.
    private static readonly Dictionary<char, string[]> Font = new()
    {
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        [','] = [".....", ".....", ".....", ".....", ".##..", "..#..", ".#..."],
        [':'] = [".....", ".##..", ".##..", ".....", ".##..", ".##..", "....."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['+'] = [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        ['='] = [".....", ".....", "#####", ".....", "#####", ".....", "....."],
        ['/'] = [".....", "....#", "...#.", "..#..", ".#...", "#....", "....."],
        ['%'] = ["##...", "##..#", "...#.", "..#..", ".#...", "#..##", "...##"],
        ['('] = ["...#.", "..#..", ".#...", ".#...", ".#...", "..#..", "...#."],
        [')'] = [".#...", "..#..", "...#.", "...#.", "...#.", "..#..", ".#..."],
        ['<'] = ["...#.", "..#..", ".#...", "#....", ".#...", "..#..", "...#."],
        ['>'] = [".#...", "..#..", "...#.", "....#", "...#.", "..#..", ".#..."],
        ['\''] = ["..#..", "..#..", ".#...", ".....", ".....", ".....", "....."],
        ['#'] = [".#.#.", ".#.#.", "#####", ".#.#.", "#####", ".#.#.", ".#.#."],
    };
}
