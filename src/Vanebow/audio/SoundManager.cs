using Vanebow.Engine.Audio;
using Vanebow.Engine.Prefs;

namespace Vanebow.Audio;

/// <summary>
/// The game's single sound player: one clip per cue, a pool of sources that only grows, the
/// persisted music and effect switches, a cap on copies of one effect, and a pause for ads.
/// </summary>
public class SoundManager : Behaviour
{
    public enum Sound
    {
        _NONE = -1,
        _BGM_main = 0,
        _BGM_game = 1,
        _ui_basic = 2,
        _game_bowAttackReady = 3,
        _game_bowAttack = 4,
        _game_bowAttackHit = 5,
        _game_characterDie = 6,
        _game_nextWave = 7,
        _game_useSkill = 8,
        _game_demonMonsterBirth = 9,
        _game_demonMonsterDash = 10,
        _game_demonMonsterDie = 11,
        _game_demonMonsterAttack = 12,
        _game_demonMonsterProjectileAttack = 13,
        _game_demonMonsterProjectileDestroy = 14,
        _game_demonMonsterProjectileHit = 15,
        _game_ghostMonsterBirth = 16,
        _game_ghostMonsterDie = 17,
        _game_ghostMonsterAttack = 18,
        _game_ghostMonsterDieExplosionAttack = 19,
        _game_ghostMonsterDieExplosionHit = 20,
        _game_ghostMonsterDieProjectileAttack = 21,
        _game_ghostMonsterDieProjectileHit = 22,
        _game_bonusMonsterBirth = 23,
        _game_bonusMonsterDash = 24,
        _game_bonusMonsterDie = 25,
        _game_bestScore = 26,
        _ui_purchase = 27,
        _ui_upgrade = 28,
        _ui_unLockSkill = 29,
        _ui_titleToMain = 30,
        _ui_resumeCountdown = 31,
        _End = 32,
    }

    public const string BgmKey = "b_Sound_BGM";
    public const string EffKey = "b_Sound_EFF";
    /// <summary>The master volume in percent (0 to 100), kept in the plain preference store.</summary>
    public const string VolumeKey = "MasterVolume";
    public const int DefaultVolumePercent = 100;
    /// <summary>An effect starts only while at most this many sources already play it (six copies at most).</summary>
    public const int MaxOtherCopies = 5;
    public const int StartSources = 3;

    private static SoundManager? _instance;

    public bool b_Sound_BGM = true;
    public bool b_Sound_EFF = true;
    public List<AudioClip> AudioClipList = new();
    public Dictionary<Sound, AudioClip> soundDic = new();
    public List<AudioSource> mAudioSource = new();
    public bool b_pause;
    public List<AudioSource> pauseList = new();

    /// <summary>Scales music and effects alike; the switches still decide whether a kind sounds at all.</summary>
    public int volumePercent = DefaultVolumePercent;

    private float Volume => volumePercent / 100f;

    // Music requested during an ad is prepared but has never played: it must start, not resume.
    private readonly List<AudioSource> preparedInPause = new();
    private bool duplicate;

    /// <summary>Where the clip list comes from when the scene did not provide one (tests swap it).</summary>
    private static readonly Func<List<AudioClip>> DefaultClips = () => SoundBank.LoadAll();

    /// <summary>The provider the game runs with (a sound set made ahead is taken from it without waiting).</summary>
    internal static Func<List<AudioClip>> DefaultClipProvider => DefaultClips;

    internal static Func<List<AudioClip>> ClipProvider { get; set; } = DefaultClips;

    // The sound set still being made on a worker: cues are silent until it lands, music asked for meanwhile
    // starts then. Waiting for it would hold the first picture of the game back by seconds.
    private Task<List<AudioClip>>? pendingBank;
    private Sound musicWanted = Sound._NONE;

    /// <summary>The live sound player: cached, else found in the loaded scenes, else created.</summary>
    public static SoundManager I()
    {
        if (_instance != null && _instance.IsAlive && !_instance.duplicate)
        {
            return _instance;
        }
        _instance = null;
        foreach (SoundManager s in FindObjectsOfType<SoundManager>(true))
        {
            if (s.IsAlive && !s.duplicate)
            {
                _instance = s;
                return s;
            }
        }
        // Callers play cues without checking; a missing player would otherwise crash them.
        Debug.Log("---SoundManager--- : none in the scene, creating one");
        _instance = new GameObject("SoundManager").AddComponent<SoundManager>();
        return _instance;
    }

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void Awake()
    {
        if (FindObjectsOfType<SoundManager>(true).Count > 1)
        {
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        b_Sound_EFF = ReadSwitch(EffKey);
        b_Sound_BGM = ReadSwitch(BgmKey);
        volumePercent = ReadVolume();
        if (AudioClipList.Count == 0)
        {
            pendingBank = ReferenceEquals(ClipProvider, DefaultClips) ? SoundBank.PendingPreload() : null;
            if (pendingBank is { IsCompleted: true }) TakeBank();
            else if (pendingBank is null) AudioClipList = ClipProvider();
        }
        if (pendingBank is null) MapClips();
        for (int i = 0; i < StartSources; i++)
        {
            MakeAudioSource();
        }
    }

    protected override void Update()
    {
        if (pendingBank is { IsCompleted: true })
        {
            TakeBank();
            MapClips();
            Sound music = musicWanted;
            musicWanted = Sound._NONE;
            if (music != Sound._NONE) Play(music, true);
        }
    }

    private void TakeBank()
    {
        Task<List<AudioClip>> bank = pendingBank!;
        pendingBank = null;
        SoundBank.ForgetPreload(bank);
        try
        {
            AudioClipList = bank.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"---SoundManager--- : the sounds made ahead failed ({e.Message}); making them now");
            AudioClipList = ClipProvider();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Maps cue i to <see cref="AudioClipList"/>[i]; cues without an entry stay silent.</summary>
    public void MapClips()
    {
        soundDic.Clear();
        int count = (int)Sound._End;
        if (AudioClipList.Count < count)
        {
            Debug.LogError($"---SoundManager--- : {AudioClipList.Count} clips for {count} cues, the missing cues stay silent");
        }
        for (int i = 0; i < count && i < AudioClipList.Count; i++)
        {
            if (AudioClipList[i] != null)
            {
                soundDic[(Sound)i] = AudioClipList[i];
            }
        }
    }

    public void Play(Sound mSound, bool b_loop)
    {
        if (mSound == Sound._NONE || (b_loop ? !b_Sound_BGM : !b_Sound_EFF))
        {
            return;
        }
        if (!soundDic.TryGetValue(mSound, out AudioClip? clip))
        {
            if (b_loop && pendingBank is not null) musicWanted = mSound;
            return;
        }
        if (mAudioSource.Count == 0)
        {
            MakeAudioSource();
        }
        // A free source that last played this clip keeps its voice: no new voice per cue.
        AudioSource? source = null;
        AudioSource? same = null;
        for (int i = 0; i < mAudioSource.Count && same == null; i++)
        {
            AudioSource s = mAudioSource[i];
            if (IsBusy(s))
            {
                continue;
            }
            source ??= s;
            if (ReferenceEquals(s.clip, clip))
            {
                same = s;
            }
        }
        source = same ?? source ?? MakeAudioSource();

        int playing = 0;
        for (int i = 0; i < mAudioSource.Count; i++)
        {
            var s = mAudioSource[i];
            if (s.isPlaying && ReferenceEquals(s.clip, clip))
            {
                playing++;
            }
        }

        if (b_pause)
        {
            // Effects are dropped under an ad; music waits for the ad to close. A track that was
            // already sounding when the ad opened resumes by itself, so it is not prepared twice.
            if (!b_loop || HoldsPausedMusic(clip))
            {
                return;
            }
            source.loop = true;
            source.clip = clip;
            source.volume = Volume;
            pauseList.Add(source);
            preparedInPause.Add(source);
            return;
        }

        bool allowed = b_loop ? playing == 0 : playing <= MaxOtherCopies;
        if (!allowed)
        {
            return;
        }
        source.loop = b_loop;
        source.clip = clip;
        source.volume = Volume;
        source.Play();
        Played?.Invoke(mSound);
    }

    /// <summary>Every cue that started sounding, as it starts (the real-time run's cue record listens).</summary>
    internal static event Action<Sound>? Played;

    public void Stop(bool loopOnly)
    {
        musicWanted = Sound._NONE;
        for (int i = 0; i < mAudioSource.Count; i++)
        {
            var s = mAudioSource[i];
            if (!loopOnly || s.loop)
            {
                s.Stop();
            }
        }
    }

    public void AllPause()
    {
        b_pause = true;
        pauseList.Clear();
        preparedInPause.Clear();
        for (int i = 0; i < mAudioSource.Count; i++)
        {
            var s = mAudioSource[i];
            if (s.isPlaying)
            {
                s.Pause();
                pauseList.Add(s);
            }
        }
    }

    public void AllRePlay()
    {
        b_pause = false;
        for (int i = 0; i < pauseList.Count; i++)
        {
            var s = pauseList[i];
            // Paused sources carry on where they stopped; music queued during the ad starts now.
            if (preparedInPause.Contains(s))
            {
                s.Play();
            }
            else
            {
                s.UnPause();
            }
        }
        preparedInPause.Clear();
    }

    /// <summary>
    /// Gives every effect cue as many free sources, each with its voice made, as can sound at once
    /// (<see cref="MaxOtherCopies"/> + 1), so a busy battle neither adds sources nor makes voices in play.
    /// </summary>
    public void ReserveVoices()
    {
        foreach (KeyValuePair<Sound, AudioClip> pair in soundDic)
        {
            if (pair.Key.ToString().StartsWith("_BGM", StringComparison.Ordinal))
            {
                continue;
            }
            int have = 0;
            for (int i = 0; i < mAudioSource.Count; i++)
            {
                if (ReferenceEquals(mAudioSource[i].clip, pair.Value))
                {
                    have++;
                }
            }
            for (; have <= MaxOtherCopies; have++)
            {
                AudioSource s = MakeAudioSource();
                s.clip = pair.Value;
                s.Prepare();
            }
        }
    }

    public AudioSource MakeAudioSource()
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        mAudioSource.Add(source);
        return source;
    }

    /// <summary>The options window's music switch: persist, then stop the music or start the home theme.</summary>
    public void SetMusic(bool on)
    {
        b_Sound_BGM = on;
        SecurePrefs.SetString(BgmKey, on ? "True" : "False");
        SecurePrefs.Save();
        if (on)
        {
            Play(Sound._BGM_main, true);
        }
        else
        {
            Stop(true);
        }
    }

    /// <summary>The options window's effects switch; effects already sounding finish.</summary>
    public void SetEffects(bool on)
    {
        b_Sound_EFF = on;
        SecurePrefs.SetString(EffKey, on ? "True" : "False");
        SecurePrefs.Save();
    }

    /// <summary>The options window's master volume: stored, and applied at once to what is sounding.</summary>
    public void SetVolume(int percent)
    {
        volumePercent = Math.Clamp(percent, 0, 100);
        PlayerPrefs.SetInt(VolumeKey, volumePercent);
        PlayerPrefs.Save();
        for (int i = 0; i < mAudioSource.Count; i++)
        {
            mAudioSource[i].volume = Volume;
        }
    }

    private static int ReadVolume()
    {
        int stored = PlayerPrefs.GetInt(VolumeKey, DefaultVolumePercent);
        if (stored is >= 0 and <= 100)
        {
            return stored;
        }
        Debug.LogWarning($"---SoundManager--- : {VolumeKey} holds {stored}, using {DefaultVolumePercent}");
        return DefaultVolumePercent;
    }

    private bool IsBusy(AudioSource s) => s.isPlaying || (b_pause && pauseList.Contains(s));

    private bool HoldsPausedMusic(AudioClip clip)
    {
        for (int i = 0; i < pauseList.Count; i++)
        {
            if (pauseList[i].loop && ReferenceEquals(pauseList[i].clip, clip))
            {
                return true;
            }
        }
        return false;
    }

    private static bool ReadSwitch(string key)
    {
        string text = SecurePrefs.GetString(key, "true");
        if (bool.TryParse(text.Trim(), out bool on))
        {
            return on;
        }
        Debug.LogWarning($"---SoundManager--- : {key} holds '{text}', using True");
        return true;
    }
}
