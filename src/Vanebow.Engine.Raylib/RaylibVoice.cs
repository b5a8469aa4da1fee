using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Vanebow.Engine.Audio;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// One playing instance of a clip on <see cref="RaylibAudioDevice"/>. Play chooses how it sounds: a sound
/// alias for a short one-shot, a stream fed from the clip's samples for a loop or a long clip.
/// </summary>
public sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly AudioClip _clip;

    private bool _hasAlias;
    private Sound _alias;
    private bool _hasStream;
    private AudioStream _stream;
    private float[]? _chunk;

    private bool _streaming;
    private bool _playing;
    private bool _paused;
    private int _cursor;          // next frame of the clip to feed the stream
    private int _tailBuffers;     // sub-buffers finished since the clip ran out (not looping)
    private float _volume = 1f;
    private float _pitch = 1f;

    internal RaylibVoice(RaylibAudioDevice device, AudioClip clip)
    {
        _device = device;
        _clip = clip;
    }

    internal bool IsDisposed { get; private set; }

    public AudioClip Clip => _clip;

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_hasAlias) RL.SetSoundVolume(_alias, _volume);
            if (_hasStream) RL.SetAudioStreamVolume(_stream, _volume);
        }
    }

    /// <summary>Playback speed and pitch together (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 8f);
            if (_hasAlias) RL.SetSoundPitch(_alias, _pitch);
            if (_hasStream) RL.SetAudioStreamPitch(_stream, _pitch);
        }
    }

    /// <summary>True while the voice streams (loops and long clips) instead of playing an uploaded sound.</summary>
    public bool IsStreaming => _streaming;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused || IsDisposed) return false;
            if (_streaming || Loop) return true;
            return RL.IsSoundPlaying(_alias);
        }
    }

    public void Play()
    {
        if (IsDisposed || _device.IsDisposed || _clip.FrameCount == 0) return;
        StopNative();
        _streaming = Loop || _clip.length > RaylibAudioDevice.StreamAboveSeconds;
        if (_streaming)
        {
            EnsureStream();
            _cursor = 0;
            _tailBuffers = 0;
            Feed();
            Feed();
            RL.PlayAudioStream(_stream);
        }
        else
        {
            EnsureAlias();
            RL.PlaySound(_alias);
        }
        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_streaming && _hasStream) RL.PauseAudioStream(_stream);
        else if (_hasAlias) RL.PauseSound(_alias);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (_streaming && _hasStream) RL.ResumeAudioStream(_stream);
        else if (_hasAlias) RL.ResumeSound(_alias);
    }

    public void Stop()
    {
        StopNative();
        _playing = false;
        _paused = false;
        _cursor = 0;
    }

    /// <summary>Once per frame: refill the stream, restart a looping one-shot, notice the end.</summary>
    internal void Update()
    {
        if (!_playing || _paused) return;
        if (_streaming)
        {
            // Two sub-buffers: at most two can have finished since the last frame.
            for (int i = 0; i < 2 && _playing && RL.IsAudioStreamProcessed(_stream); i++) Feed();
            return;
        }
        if (!RL.IsSoundPlaying(_alias))
        {
            if (Loop) RL.PlaySound(_alias);
            else _playing = false;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (!_device.IsDisposed) Release();
        IsDisposed = true;
    }

    /// <summary>Frees the native handles (the device calls this for every voice when it closes).</summary>
    internal void Release()
    {
        if (_hasAlias)
        {
            RL.StopSound(_alias);
            RL.UnloadSoundAlias(_alias);
            _hasAlias = false;
        }
        if (_hasStream)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _hasStream = false;
        }
        _playing = false;
        IsDisposed = true;
    }

    private void StopNative()
    {
        if (_hasAlias) RL.StopSound(_alias);
        if (_hasStream) RL.StopAudioStream(_stream);
    }

    private void EnsureAlias()
    {
        if (_hasAlias) return;
        _alias = RL.LoadSoundAlias(_device.SoundOf(_clip));
        _hasAlias = true;
        RL.SetSoundVolume(_alias, _volume);
        RL.SetSoundPitch(_alias, _pitch);
    }

    private void EnsureStream()
    {
        if (_hasStream) return;
        _stream = RL.LoadAudioStream((uint)_clip.SampleRate, 32, (uint)_clip.Channels);
        _hasStream = true;
        _chunk = new float[RaylibAudioDevice.StreamFrames * _clip.Channels];
        RL.SetAudioStreamVolume(_stream, _volume);
        RL.SetAudioStreamPitch(_stream, _pitch);
    }

    /// <summary>Writes the next sub-buffer: clip samples (wrapping when looping), silence after the end.</summary>
    private unsafe void Feed()
    {
        float[] chunk = _chunk!;
        int filled = SampleFeed.Fill(_clip.Samples, _clip.Channels, ref _cursor, Loop, chunk);
        if (filled == 0)
        {
            // Nothing new went in: this sub-buffer's turn means one more of the buffered ones has played out.
            _tailBuffers++;
            if (_tailBuffers >= 2)
            {
                RL.StopAudioStream(_stream);
                _playing = false;
                return;
            }
        }
        fixed (float* p = chunk)
        {
            RL.UpdateAudioStream(_stream, p, RaylibAudioDevice.StreamFrames);
        }
    }
}
