using Raylib_cs;
using Vanebow.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>Hands the frame being drawn to <see cref="ScreenCapture"/> when the game asked for it.</summary>
public static class RaylibScreenCapture
{
    /// <summary>Call between the last pass and EndDrawing, like <see cref="Screenshot.SaveFrame"/>.</summary>
    public static unsafe void KeepIfRequested()
    {
        if (!ScreenCapture.isFrameRequested) return;
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var pixels = new Color32[w * h];
            byte* src = (byte*)image.Data;
            // The screen image is top row first; textures keep the bottom row first.
            for (int y = 0; y < h; y++)
            {
                byte* line = src + (h - 1 - y) * w * 4;
                for (int x = 0; x < w; x++)
                {
                    byte* p = line + x * 4;
                    pixels[y * w + x] = new Color32(p[0], p[1], p[2], 255);
                }
            }
            ScreenCapture.KeepFrame(w, h, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
