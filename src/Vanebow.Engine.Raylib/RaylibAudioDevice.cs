using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Vanebow.Engine.Audio;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Sound output through raylib. Short one-shots are uploaded once per clip and played through sound aliases
/// (many voices share one buffer); loops and long clips are streamed from the clip's samples so a loop has
/// no seam. Without an output device it logs once and plays silently on a headless device, so isPlaying
/// still follows the clips' lengths. The device owns every native audio resource and frees them on Dispose.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream sub-buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    internal const int StreamFrames = 4096;

    /// <summary>Clips longer than this are streamed even when they do not loop.</summary>
    public const float StreamAboveSeconds = 8f;

    private readonly List<RaylibVoice> _voices = new();
    private readonly List<AudioClip> _uploaded = new();
    private readonly HeadlessAudioDevice? _silent;
    private bool _disposed;

    public RaylibAudioDevice()
    {
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        // Looking for a device makes ALSA print every card it cannot open; those lines belong in the log.
        NativeOutput.Install();
        RL.InitAudioDevice();
        // InitAudioDevice only logs when there is no device; ask.
        if (RL.IsAudioDeviceReady())
        {
            IsReady = true;
            unsafe
            {
                RL.AttachAudioMixedProcessor(&MixLimiter.ProcessDevice);
            }
        }
        else
        {
            Debug.LogWarning("audio: no output device, sound stays silent");
            _silent = new HeadlessAudioDevice();
        }
    }

    public bool IsReady { get; }

    /// <summary>Voices alive now (tests and diagnostics).</summary>
    public int VoiceCount => _silent is null ? _voices.Count : 0;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null || _disposed) return (_silent ?? new HeadlessAudioDevice()).CreateVoice(clip);
        var v = new RaylibVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        if (_silent is not null)
        {
            _silent.Update(unscaledDelta);
            return;
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsDisposed)
            {
                _voices.RemoveAt(i);
                continue;
            }
            v.Update();
        }
    }

    /// <summary>The uploaded sound of a clip, uploading it on first use.</summary>
    internal Sound SoundOf(AudioClip clip)
    {
        if (clip.DeviceHandle is UploadedClip u && ReferenceEquals(u.Owner, this)) return u.Sound;
        Sound sound = Upload(clip);
        clip.DeviceHandle = new UploadedClip(this, sound);
        _uploaded.Add(clip);
        return sound;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                // Raylib counts frames here (one frame = one sample per channel).
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound gets its own converted copy of the samples; the pin only has to last this call.
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Release();
        _voices.Clear();
        for (int i = 0; i < _uploaded.Count; i++)
        {
            var clip = _uploaded[i];
            if (clip.DeviceHandle is UploadedClip u && ReferenceEquals(u.Owner, this))
            {
                RL.UnloadSound(u.Sound);
                clip.DeviceHandle = null;
            }
        }
        _uploaded.Clear();
        unsafe
        {
            RL.DetachAudioMixedProcessor(&MixLimiter.ProcessDevice);
        }
        RL.CloseAudioDevice();
    }

    internal bool IsDisposed => _disposed;

    private sealed record UploadedClip(RaylibAudioDevice Owner, Sound Sound);
}
