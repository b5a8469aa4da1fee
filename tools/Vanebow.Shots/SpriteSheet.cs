/*
 * Lays all the generated UI sprites out in a grid, blends them onto a plain background and writes
 * the result as one PNG. It opens no window and uses no language, so it needs none of ShotWorld's
 * setup.
 */
using Vanebow.Art.Ui;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Shots;

/// <summary>Every generated UI sprite (icons, panels, buttons, round buttons, ribbons) on one sheet ("ui-sprites.png").</summary>
internal static class SpriteSheet
{
    public static IEnumerable<string> Names => ["ui-sprites"];

    public static void Write(string dir, ShotFilter filter)
    {
        if (!filter.Takes("ui-sprites")) return;
        Directory.CreateDirectory(dir);
        var sprites = new List<Sprite>();
        // Sprites come from the enums' values, so a new icon or style joins the sheet without a
        // change here.
        foreach (UiIcon i in Enum.GetValues<UiIcon>()) sprites.Add(UiSprites.Icon(i));
        foreach (UiPanelStyle s in Enum.GetValues<UiPanelStyle>()) sprites.Add(UiSprites.Panel(s));
        foreach (UiButtonStyle s in Enum.GetValues<UiButtonStyle>())
        {
            sprites.Add(UiSprites.Button(s));
            sprites.Add(UiSprites.RoundButton(s));
            sprites.Add(UiSprites.Ribbon(s));
        }
        const int cell = 264, cols = 6;
        // Rounds up, so a part-filled last row still gets its space: 13 sprites give (13 + 5) / 6
        // = 3 rows.
        int rows = (sprites.Count + cols - 1) / cols;
        int w = cell * cols, h = cell * rows;
        // Texture rows run bottom-up, as the sprites' own do.
        var sheet = new Texture2D(w, h);
        sheet.SetPixels(0, 0, w, h, new Color32(90, 120, 110, 255));
        for (int n = 0; n < sprites.Count; n++)
        {
            Texture2D t = sprites[n].texture;
            // Sprite 7 sits in column 1 of row 1, so both offsets are 264 + 4 = 268.
            int ox = (n % cols) * cell + 4, top = (n / cols) * cell + 4;
            for (int y = 0; y < t.height && y < cell; y++)
            {
                for (int x = 0; x < t.width && x < cell; x++)
                {
                    Color32 c = t.GetPixel32(x, t.height - 1 - y);
                    // Here y counts down from the sprite's top, so both rows are flipped. In a
                    // sheet 792 high, the first row's top line lands on 787.
                    int sy = h - 1 - (top + y);
                    Color32 under = sheet.GetPixel32(ox + x, sy);
                    float a = c.a / 255f;
                    // Plain alpha blending: red 200 at alpha 128 over 90 gives about 145. The
                    // sheet itself stays opaque.
                    sheet.SetPixel32(ox + x, sy, new Color32((byte)(c.r * a + under.r * (1 - a)), (byte)(c.g * a + under.g * (1 - a)), (byte)(c.b * a + under.b * (1 - a)), 255));
                }
            }
        }
        string file = Path.Combine(dir, "ui-sprites.png");
        File.WriteAllBytes(file, sheet.EncodeToPNG());
        Console.WriteLine(file);
    }
}
