using Vanebow.Engine;
using Vanebow.Engine.Audio;

namespace Vanebow.Audio;

/// <summary>
/// Every cue of the game made procedurally: effects mono, music stereo, all at 44.1 kHz and the
/// same for the same seed. Generated clips are kept as WAV files in a cache folder stamped with
/// <see cref="Version"/>, so later launches only read them back.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;
    /// <summary>Raise whenever a recipe changes, so stale caches are rebuilt.</summary>
    public const int Version = 2;
    public const ulong DefaultSeed = 0x5EB0_2025UL;
    private const string StampFile = "version.txt";

    public static int Count => (int)SoundManager.Sound._End;

    public static bool IsMusic(SoundManager.Sound cue) =>
        cue == SoundManager.Sound._BGM_main || cue == SoundManager.Sound._BGM_game;

    public static string FileName(SoundManager.Sound cue) => $"{(int)cue:00}{cue}.wav";

    public static SynthClip Generate(SoundManager.Sound cue, ulong seed = DefaultSeed)
    {
        ulong s = seed ^ ((ulong)((int)cue + 1) * 0x9E3779B97F4A7C15UL);
        const int sr = SampleRate;
        var clip = cue switch
        {
            SoundManager.Sound._BGM_main => MusicTracks.Home(sr, s),
            SoundManager.Sound._BGM_game => MusicTracks.Battle(sr, s),
            SoundManager.Sound._ui_basic => EffectSounds.UiBasic(sr, s),
            SoundManager.Sound._game_bowAttackReady => EffectSounds.BowDraw(sr, s),
            SoundManager.Sound._game_bowAttack => EffectSounds.BowRelease(sr, s),
            SoundManager.Sound._game_bowAttackHit => EffectSounds.ArrowHit(sr, s),
            SoundManager.Sound._game_characterDie => EffectSounds.CharacterDie(sr, s),
            SoundManager.Sound._game_nextWave => EffectSounds.NextWave(sr, s),
            SoundManager.Sound._game_useSkill => EffectSounds.UseSkill(sr, s),
            SoundManager.Sound._game_demonMonsterBirth => MonsterSounds.DemonBirth(sr, s),
            SoundManager.Sound._game_demonMonsterDash => MonsterSounds.DemonDash(sr, s),
            SoundManager.Sound._game_demonMonsterDie => MonsterSounds.DemonDie(sr, s),
            SoundManager.Sound._game_demonMonsterAttack => MonsterSounds.DemonAttack(sr, s),
            SoundManager.Sound._game_demonMonsterProjectileAttack => MonsterSounds.DemonProjectileAttack(sr, s),
            SoundManager.Sound._game_demonMonsterProjectileDestroy => MonsterSounds.DemonProjectileDestroy(sr, s),
            SoundManager.Sound._game_demonMonsterProjectileHit => MonsterSounds.DemonProjectileHit(sr, s),
            SoundManager.Sound._game_ghostMonsterBirth => MonsterSounds.GhostBirth(sr, s),
            SoundManager.Sound._game_ghostMonsterDie => MonsterSounds.GhostDie(sr, s),
            SoundManager.Sound._game_ghostMonsterAttack => MonsterSounds.GhostAttack(sr, s),
            SoundManager.Sound._game_ghostMonsterDieExplosionAttack => MonsterSounds.GhostDieExplosionAttack(sr, s),
            SoundManager.Sound._game_ghostMonsterDieExplosionHit => MonsterSounds.GhostDieExplosionHit(sr, s),
            SoundManager.Sound._game_ghostMonsterDieProjectileAttack => MonsterSounds.GhostDieProjectileAttack(sr, s),
            SoundManager.Sound._game_ghostMonsterDieProjectileHit => MonsterSounds.GhostDieProjectileHit(sr, s),
            SoundManager.Sound._game_bonusMonsterBirth => MonsterSounds.BonusBirth(sr, s),
            SoundManager.Sound._game_bonusMonsterDash => MonsterSounds.BonusDash(sr, s),
            SoundManager.Sound._game_bonusMonsterDie => MonsterSounds.BonusDie(sr, s),
            SoundManager.Sound._game_bestScore => EffectSounds.BestScore(sr, s),
            SoundManager.Sound._ui_purchase => EffectSounds.Purchase(sr, s),
            SoundManager.Sound._ui_upgrade => EffectSounds.Upgrade(sr, s),
            SoundManager.Sound._ui_unLockSkill => EffectSounds.UnlockSkill(sr, s),
            SoundManager.Sound._ui_titleToMain => EffectSounds.TitleToMain(sr, s),
            SoundManager.Sound._ui_resumeCountdown => EffectSounds.ResumeCountdown(sr, s),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a playable cue"),
        };
        return new SynthClip(ClipName(cue), clip.Samples, clip.SampleRate, clip.Channels);
    }

    public static string ClipName(SoundManager.Sound cue) => cue.ToString().TrimStart('_');

    /// <summary>All cues in cue order 0 .. Count-1, generated on the worker pool.</summary>
    public static SynthClip[] GenerateAll(ulong seed = DefaultSeed) => GenerateAll(seed, -1);

    /// <summary><see cref="GenerateAll(ulong)"/> on at most <paramref name="threads"/> workers (-1: as many as there are).</summary>
    internal static SynthClip[] GenerateAll(ulong seed, int threads)
    {
        var clips = new SynthClip[Count];
        Parallel.For(0, Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => clips[i] = Generate((SoundManager.Sound)i, seed));
        return clips;
    }

    /// <summary>
    /// The clip list for the sound player, read from the cache when it matches this version and
    /// generated (and cached) otherwise. A broken cache is logged and rebuilt.
    /// </summary>
    public static List<AudioClip> LoadAll(string? cacheDir = null)
    {
        cacheDir ??= DefaultCacheDir();
        Task<List<AudioClip>>? early = TakePreload(cacheDir);
        if (early is not null)
        {
            try
            {
                return early.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Debug.LogWarning($"---SoundBank--- : loading ahead failed ({e.Message}); loading again");
            }
        }
        return ReadOrBuild(cacheDir);
    }

    /// <summary>
    /// Starts <see cref="LoadAll"/> for <paramref name="cacheDir"/> on a worker, so a start-up spends the
    /// seconds of making the sounds while it opens the window and builds the scene; the sound player then
    /// takes the result. A second call while one is pending does nothing.
    /// </summary>
    public static void Preload(string? cacheDir = null)
    {
        string dir = cacheDir ?? DefaultCacheDir();
        // A first start makes the sounds beside the font, the UI art and the first scene, which the first
        // picture waits for: they get most of the processors, the sounds (the home music comes when ready) a few.
        Preload(dir, () => ReadOrBuild(dir, Math.Max(1, Environment.ProcessorCount / 4)));
    }

    /// <summary><see cref="Preload(string?)"/> with the making given (tests hold it back).</summary>
    internal static void Preload(string cacheDir, Func<List<AudioClip>> make)
    {
        lock (PreloadGate)
        {
            if (s_early is not null) return;
            s_early = new EarlyLoad(Path.GetFullPath(cacheDir), Task.Run(make));
        }
    }

    /// <summary>An early load and the cache folder it reads and writes (a full path).</summary>
    private sealed record EarlyLoad(string Folder, Task<List<AudioClip>> Clips)
    {
        public bool For(string cacheDir) => Folder == Path.GetFullPath(cacheDir);
    }

    private static readonly object PreloadGate = new();
    private static EarlyLoad? s_early;

    /// <summary>The early load started for the default cache folder, if any (it may still be running).</summary>
    public static Task<List<AudioClip>>? PendingPreload()
    {
        string dir = DefaultCacheDir();
        lock (PreloadGate)
        {
            return s_early is not null && s_early.For(dir) ? s_early.Clips : null;
        }
    }

    /// <summary>Lets go of an early load once its result was taken, so a later player loads afresh.</summary>
    public static void ForgetPreload(Task<List<AudioClip>> taken)
    {
        lock (PreloadGate)
        {
            if (ReferenceEquals(s_early?.Clips, taken)) s_early = null;
        }
    }

    /// <summary>Forgets any early load (tests that leave one behind).</summary>
    internal static void DropPreload()
    {
        lock (PreloadGate)
        {
            s_early = null;
        }
    }

    /// <summary>The pending early load for this folder, taken out; one for another folder is dropped.</summary>
    private static Task<List<AudioClip>>? TakePreload(string cacheDir)
    {
        lock (PreloadGate)
        {
            EarlyLoad? early = s_early;
            s_early = null;
            return early is not null && early.For(cacheDir) ? early.Clips : null;
        }
    }

    private static List<AudioClip> ReadOrBuild(string cacheDir, int threads = -1)
    {
        var clips = TryReadCache(cacheDir);
        if (clips is null)
        {
            var generated = GenerateAll(DefaultSeed, threads);
            clips = new List<AudioClip>(generated.Length);
            foreach (var c in generated)
            {
                clips.Add(c.ToAudioClip());
            }
            TryWriteCache(cacheDir, generated);
        }
        return clips;
    }

    /// <summary>Writes every cue as a WAV file named "NNname.wav" into <paramref name="dir"/>.</summary>
    public static void ExportAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var clips = GenerateAll();
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            WavFile.Write(Path.Combine(dir, FileName((SoundManager.Sound)i)), c.Samples, c.SampleRate, c.Channels);
        }
    }

    public static string DefaultCacheDir() => Path.Combine(Application.persistentDataPath, "cache", "audio");

    private static string Stamp() => $"{Version}:{DefaultSeed:X}:{SampleRate}";

    private static List<AudioClip>? TryReadCache(string dir)
    {
        string stampPath = Path.Combine(dir, StampFile);
        try
        {
            if (!File.Exists(stampPath) || File.ReadAllText(stampPath).Trim() != Stamp())
            {
                return null;
            }
            var clips = new List<AudioClip>(Count);
            for (int i = 0; i < Count; i++)
            {
                var cue = (SoundManager.Sound)i;
                string path = Path.Combine(dir, FileName(cue));
                if (!File.Exists(path) ||
                    !WavFile.TryDecode(File.ReadAllBytes(path), out float[] samples, out int rate, out int channels) ||
                    samples.Length == 0)
                {
                    Debug.LogWarning($"---SoundBank--- : cached clip unreadable, rebuilding {FileName(cue)}");
                    return null;
                }
                clips.Add(new AudioClip(ClipName(cue), samples, rate, channels));
            }
            return clips;
        }
        catch (IOException e)
        {
            Debug.LogWarning($"---SoundBank--- : audio cache unreadable ({e.Message})");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning($"---SoundBank--- : audio cache unreadable ({e.Message})");
            return null;
        }
    }

    private static void TryWriteCache(string dir, SynthClip[] clips)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // The stamp goes last: an interrupted write leaves no stamp and is rebuilt next time.
            File.Delete(Path.Combine(dir, StampFile));
            for (int i = 0; i < clips.Length; i++)
            {
                var c = clips[i];
                WavFile.Write(Path.Combine(dir, FileName((SoundManager.Sound)i)), c.Samples, c.SampleRate, c.Channels);
            }
            File.WriteAllText(Path.Combine(dir, StampFile), Stamp());
        }
        catch (IOException e)
        {
            Debug.LogWarning($"---SoundBank--- : audio cache not written ({e.Message})");
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning($"---SoundBank--- : audio cache not written ({e.Message})");
        }
    }
}
