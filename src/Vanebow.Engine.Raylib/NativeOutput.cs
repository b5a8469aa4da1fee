using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Keeps the native libraries' own messages off the console: raylib's trace lines go to the log (its
/// errors as errors, the rest as information lines), and ALSA's error printer, which lists every device
/// it fails to open while the audio device is looked for, is replaced by one that drops them.
/// </summary>
internal static unsafe class NativeOutput
{
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) != 0) return;
        RL.SetTraceLogCallback(&OnTraceLog);
        if (OperatingSystem.IsLinux()) SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // stb reports every glyph taller than the em box (brackets, arrows), also from the font's workers.
            if (level < (int)TraceLogLevel.Error && message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.EndsWith("size is bigger than expected font size", StringComparison.Ordinal)) return;
            string line = "raylib: " + message;
            if (level >= (int)TraceLogLevel.Error) Debug.LogError(line);
            else Debug.Log(line);
        }
        catch (Exception)
        {
            // A message that cannot be formatted is not worth an exception across the native boundary.
        }
    }

    private static void SilenceAlsa()
    {
        // The same library raylib's audio backend opens: the handler is process-wide.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // ALSA declares the handler variadic; the extra arguments are never read, which the C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }
}
