using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>A grabbed frame: pixel look-ups in engine screen coordinates and PNG export. Owns the image.</summary>
public sealed class ScenePixels : IDisposable
{
    private Image _image;

    public ScenePixels(Image image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>Pixel at engine screen coordinates (origin bottom-left).</summary>
    public RlColor AtScreen(Vector3 screen) => AtScreen(screen.X, screen.Y);

    public RlColor AtScreen(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1);
        int py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        return RL.GetImageColor(_image, px, py);
    }

    /// <summary>Number of distinct colours on a coarse grid (a blank frame has one).</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                var c = RL.GetImageColor(_image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        }
        return seen.Count;
    }

    public bool Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return RL.ExportImage(_image, path);
    }

    public void Dispose()
    {
        if (_image.Width == 0) return;
        RL.UnloadImage(_image);
        _image = default;
    }
}
