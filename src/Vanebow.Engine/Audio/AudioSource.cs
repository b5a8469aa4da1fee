/*
 * Keeps one reusable voice for the source's own clip and a list of extra voices for one-shots, all
 * made by AudioSystem.Device. Play goes through Prepare, which replaces the voice when the clip
 * has changed, then pushes loop and volume before starting it. Settings live in fields here, so
 * they can be set before a voice exists. The source owns its voices and disposes them when
 * destroyed.
 */
namespace Vanebow.Engine.Audio;

/// <summary>Plays a clip on the object (the game's sounds are all 2D, so position is not used).</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private readonly List<IAudioVoice> _oneShots = new();

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); ApplyVolume(); }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; if (_voice is not null) _voice.Loop = value; }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool playOnAwake { get; set; }

    public bool isPlaying => _voice is not null && _voice.IsPlaying;

    public void Play()
    {
        if (clip is null) return;
        Prepare();
        _voice!.Loop = _loop;
        ApplyVolume();
        _voice.Play();
    }

    /// <summary>Makes the voice of the current clip without playing it, so a later <see cref="Play"/> makes nothing.</summary>
    public void Prepare()
    {
        if (clip is null) return;
        // Assigning clip alone leaves the old voice in place; the swap happens here, by reference
        // comparison.
        if (_voice is null || !ReferenceEquals(_voiceClip, clip))
        {
            _voice?.Dispose();
            _voice = AudioSystem.Device.CreateVoice(clip);
            _voiceClip = clip;
        }
    }

    public void Pause() => _voice?.Pause();
    public void UnPause() => _voice?.Resume();
    public void Stop() => _voice?.Stop();

    /// <summary>Fires a clip without interrupting the source's own clip.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        // Going backwards keeps RemoveAt from shifting entries still to be checked.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].IsPlaying) { _oneShots[i].Dispose(); _oneShots.RemoveAt(i); }
        }
        var v = AudioSystem.Device.CreateVoice(oneShot);
        // Worked out once per shot: volume 0.5, scale 0.5 and master 1 give 0.25.
        v.Volume = _mute ? 0f : _volume * volumeScale * AudioSystem.MasterVolume;
        v.Play();
        _oneShots.Add(v);
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = _mute ? 0f : _volume * AudioSystem.MasterVolume;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // These references still point at the source's voices, so they are dropped without
        // Dispose. ClonePlan has already given the clone its own list, so Clear leaves the
        // source's one-shots alone.
        _voice = null;
        _voiceClip = null;
        _oneShots.Clear();
    }

    internal override void EngineDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        foreach (var v in _oneShots) v.Dispose();
        _oneShots.Clear();
    }
}
