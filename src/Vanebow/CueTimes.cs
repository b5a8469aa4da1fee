using System.Diagnostics;
using System.Globalization;
using Vanebow.Audio;

namespace Vanebow;

/// <summary>
/// "--cue-times": one line per sound cue started, "milliseconds cue", the milliseconds read from the
/// system's monotonic clock (the one <see cref="Stopwatch"/> reads in every process), so another process
/// recording the sound output can lay its samples beside the cues.
/// </summary>
internal sealed class CueTimes : IDisposable
{
    private readonly StreamWriter _writer;

    private CueTimes(StreamWriter writer)
    {
        _writer = writer;
        SoundManager.Played += OnPlayed;
    }

    public static CueTimes Open(string file) => new(new StreamWriter(file));

    private void OnPlayed(SoundManager.Sound cue)
    {
        double ms = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} {cue}"));
    }

    public void Dispose()
    {
        SoundManager.Played -= OnPlayed;
        _writer.Dispose();
    }
}
