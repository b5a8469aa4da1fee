namespace Vanebow.Engine.Audio;

/// <summary>Silent device that still tracks play time, so isPlaying behaves as with real output.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public bool IsReady => true;

    /// <summary>The clips started so far, in order (tests assert on cues); a long run keeps the latest ones.</summary>
    public List<string> Played { get; } = new(PlayedKept);

    // Past this the older half is dropped, in place, so a long silent run neither grows nor allocates.
    private const int PlayedKept = 8192;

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
            var played = _device.Played;
            if (played.Count >= PlayedKept) played.RemoveRange(0, PlayedKept / 2);
            played.Add(_clip.name);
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
