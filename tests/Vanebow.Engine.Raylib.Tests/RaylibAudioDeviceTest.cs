/*
 * Checks the audio device and its voices through play, pause, resume, stop, looping and disposal,
 * on machines with or without sound output. Tone computes short clips in memory, so no sound files
 * are needed. Where a clip has to run on, the tests both sleep and pass the same length of time to
 * Update, so it advances whether the device goes by real time or by the steps it is given.
 */
using Vanebow.Engine.Audio;

namespace Vanebow.Engine.Raylib.Tests;

public class RaylibAudioDeviceTest
{
    private static AudioClip Tone(string name, float seconds, int channels = 1)
    {
        int rate = 22050;
        // The cast cuts to whole frames before multiplying by the channels: 0.05 s at 22050 gives
        // 1102 frames, so 2204 values in stereo.
        var samples = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, samples, rate, channels);
    }

    [Fact]
    public void VoicesPlayStopAndEndWhetherOrNotTheMachineHasSound()
    {
        using var device = new RaylibAudioDevice();
        var clip = Tone("blip", 0.05f);
        var voice = device.CreateVoice(clip);

        voice.Volume = 0.5f;
        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        voice.Resume();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        Assert.False(voice.IsPlaying);

        voice.Play();
        // Well past the end of a 50 ms clip, in frame-sized steps.
        for (int i = 0; i < 30 && voice.IsPlaying; i++)
        {
            Thread.Sleep(20);
            device.Update(0.02f);
        }
        Assert.False(voice.IsPlaying);
        voice.Dispose();
    }

    [Fact]
    public void ALoopingVoiceKeepsPlayingPastTheEndOfItsClip()
    {
        using var device = new RaylibAudioDevice();
        var voice = device.CreateVoice(Tone("loop", 0.05f, channels: 2));
        voice.Loop = true;

        voice.Play();
        // Ten steps of 20 ms make 200 ms, four times the length of the clip.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(20);
            device.Update(0.02f);
        }

        Assert.True(voice.IsPlaying);
        if (voice is RaylibVoice rv) Assert.True(rv.IsStreaming);
        voice.Stop();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void WithoutAnOutputDeviceItSaysSoOnce()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Warning && text.StartsWith("audio:", StringComparison.Ordinal)) warnings.Add(text);
        }
        // Subscribed before the device exists, so a warning from its constructor is counted as
        // well.
        Debug.MessageLogged += OnLog;
        try
        {
            using var device = new RaylibAudioDevice();
            // Three voices, so that a warning for each voice would show up as three instead of
            // one.
            for (int i = 0; i < 3; i++) device.CreateVoice(Tone("x", 0.01f)).Play();
            device.Update(0.016f);

            Assert.Equal(device.IsReady ? 0 : 1, warnings.Count);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void VoicesOutlivingTheDeviceAreHarmless()
    {
        var device = new RaylibAudioDevice();
        var voice = device.CreateVoice(Tone("late", 0.05f));
        voice.Play();
        device.Dispose();

        voice.Stop();
        voice.Play();
        voice.Dispose();
        // A second Dispose must not throw; like the voice calls above, it is tested simply by
        // getting past it.
        device.Dispose();
        Assert.False(voice.IsPlaying && device.IsReady);
    }
}
