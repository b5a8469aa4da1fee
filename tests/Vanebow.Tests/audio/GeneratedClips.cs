using Vanebow.Audio;

namespace Vanebow.Tests.Audio;

/// <summary>All cues generated once for the whole audio test run (generation takes a second or two).</summary>
public static class GeneratedClips
{
    private static readonly Lazy<SynthClip[]> s_all = new(() => SoundBank.GenerateAll());

    public static SynthClip[] All => s_all.Value;
}
