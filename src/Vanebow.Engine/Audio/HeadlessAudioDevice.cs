/*
 * Simulates playback by counting seconds instead of producing sound. CreateVoice registers a voice
 * with the device, and Update moves each registered voice on by the unscaled frame time, so a clip
 * reaches its end only while Update keeps being called. Voices write to the device's shared Played
 * list on every Play, replays included.
 */
namespace Vanebow.Engine.Audio;

/// <summary>Silent device that still tracks play time, so isPlaying behaves as with real output.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public bool IsReady => true;

    /// <summary>Every clip started so far, in order (tests assert on cues).</summary>
    public List<string> Played { get; } = new();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // Dispose only sets a flag, so removal waits for this pass; walking backwards keeps
            // the remaining indices valid.
            if (v.Disposed) { _voices.RemoveAt(i); continue; }
            v.Advance(unscaledDelta);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly HeadlessAudioDevice _device;
        private readonly AudioClip _clip;
        private float _position;
        private bool _playing;
        private bool _paused;

        public Voice(HeadlessAudioDevice device, AudioClip clip)
        {
            _device = device;
            _clip = clip;
        }

        public bool Disposed { get; private set; }
        public bool IsPlaying => _playing && !_paused;
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public void Play()
        {
            _position = 0f;
            _playing = true;
            _paused = false;
            _device.Played.Add(_clip.name);
        }

        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Stop() { _playing = false; _paused = false; _position = 0f; }

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            _position += dt;
            if (_position >= _clip.length)
            {
                // The overshoot carries over: in a looping 2 s clip, 1.9 + 0.3 gives 2.2, which
                // wraps to 0.2. The floor of 1e-3 keeps an empty clip from a modulo by zero, which
                // would turn the position into NaN.
                if (Loop) _position %= MathF.Max(_clip.length, 1e-3f);
                else _playing = false;
            }
        }

        public void Dispose() => Disposed = true;
    }
}
