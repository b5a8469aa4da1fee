namespace Vanebow.Audio;

/// <summary>One instrument line of a song; its pattern repeats to fill the song.</summary>
public sealed record Track(InstrumentKind Instrument, Pattern Pattern, int StepsPerBeat)
{
    public float Gain { get; init; } = 0.5f;
    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; init; }
    public float ReverbSend { get; init; } = 0.2f;
    public int Transpose { get; init; }
    /// <summary>Fraction of the written length that is held (the rest is release).</summary>
    public float Legato { get; init; } = 0.9f;
    /// <summary>Random timing spread in seconds, for a played rather than machine feel.</summary>
    public float Humanize { get; init; } = 0.006f;
}
