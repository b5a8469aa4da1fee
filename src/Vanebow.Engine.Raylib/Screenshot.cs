using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>Writes what the window shows to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>
    /// Saves the frame being drawn. Call between the last pass and EndDrawing: after the buffer swap
    /// the back buffer holds nothing reliable. Returns false (and logs) when the file cannot be written.
    /// </summary>
    public static bool SaveFrame(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"screenshot: cannot create the folder of {full}: {e.Message}");
            return false;
        }
        // Shapes drawn so far may still sit in raylib's batch; put them on the screen before reading it back.
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                Debug.LogError($"screenshot: could not write {full}");
                return false;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Debug.Log($"screenshot: {full}");
        return true;
    }
}
