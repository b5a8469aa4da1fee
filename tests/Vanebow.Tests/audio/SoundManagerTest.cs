/*
 * Checks the player's rules for looping music, effects, pauses, switches and volume, without a
 * sound card or real clips. Each test creates a SoundManager on a headless host, calls it and
 * looks at its sources and at the device's list of started clips. Settings go to two memory
 * stores, the switches to the secure one and the volume to the plain one. A value that is to be
 * read at creation must be stored before Create is called. Engine, player and clip provider are
 * static, so the constructor and Dispose reset them around each test.
 */
using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Sound = Vanebow.Audio.SoundManager.Sound;

namespace Vanebow.Tests.Audio;

public sealed class SoundManagerTest : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost host;
    /// <summary>
    /// Kept as a field so that tests can store a switch before creation and read back what the
    /// player saved.
    /// </summary>
    private readonly MemoryPreferenceStore secure = new();
    /// <summary>
    /// Its Played list holds the names of started clips in order, which shows a sound that was
    /// dropped as well as one that was played.
    /// </summary>
    private readonly HeadlessAudioDevice device = new();
    /// <summary>
    /// Read before the constructor replaces the static provider, so Dispose can put the earlier one
    /// back.
    /// </summary>
    private readonly Func<List<AudioClip>> savedProvider = SoundManager.ClipProvider;

    public SoundManagerTest()
    {
        GameHost.ResetEngine();
        SoundManager.ForgetInstance();
        EngineSystems.RegisterDefaults();
        host = new GameHost(new ScriptedInput(), headless: true);
        Preferences.Plain = new MemoryPreferenceStore();
        Preferences.Secure = secure;
        AudioSystem.Device = device;
        // One-second stand-ins: the player's rules do not depend on what the clips sound like.
        SoundManager.ClipProvider = () =>
        {
            var list = new List<AudioClip>();
            for (int i = 0; i < (int)Sound._End; i++)
            {
                list.Add(new AudioClip(((Sound)i).ToString(), new float[1000], 1000, 1));
            }
            return list;
        };
    }

    public void Dispose()
    {
        SoundManager.ClipProvider = savedProvider;
        GameHost.ResetEngine();
        SoundManager.ForgetInstance();
        AudioSystem.Device = new HeadlessAudioDevice();
    }

    private static SoundManager Create() => new GameObject("SoundManager").AddComponent<SoundManager>();

    /// <summary>
    /// Counts the sources now playing this cue's clip. The lookup throws for a cue without a clip,
    /// so it suits tests with a full set.
    /// </summary>
    private static int Playing(SoundManager sm, Sound cue)
    {
        int n = 0;
        foreach (var s in sm.mAudioSource)
        {
            if (s.isPlaying && ReferenceEquals(s.clip, sm.soundDic[cue]))
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void CreationMapsEveryCueAndMakesThreeSources()
    {
        var sm = Create();

        Assert.Equal((int)Sound._End, sm.soundDic.Count);
        Assert.Equal("_game_useSkill", sm.soundDic[Sound._game_useSkill].name);
        Assert.Equal(3, sm.mAudioSource.Count);
        Assert.All(sm.mAudioSource, s => Assert.False(s.playOnAwake));
        // Nothing is stored yet, so both switches fall back to on.
        Assert.True(sm.b_Sound_BGM);
        Assert.True(sm.b_Sound_EFF);
    }

    /// <summary>
    /// Any casing of "false" switches off, and text that is neither value counts as on.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("garbage", true)]
    public void SwitchesAreReadCaseInsensitively(string stored, bool expected)
    {
        secure.SetString(SoundManager.BgmKey, stored);
        secure.SetString(SoundManager.EffKey, stored);

        var sm = Create();

        Assert.Equal(expected, sm.b_Sound_BGM);
        Assert.Equal(expected, sm.b_Sound_EFF);
    }

    [Fact]
    public void EffectsOffSilencesEffectsButNotMusic()
    {
        var sm = Create();
        sm.SetEffects(false);

        sm.Play(Sound._ui_basic, false);
        sm.Play(Sound._BGM_main, true);

        // The effect was asked for first, so its absence from the list shows that it was dropped
        // and not just delayed.
        Assert.Equal(new[] { "_BGM_main" }, device.Played);
        Assert.Equal("False", secure.GetString(SoundManager.EffKey));
    }

    [Fact]
    public void MusicOffSilencesMusicButNotEffects()
    {
        secure.SetString(SoundManager.BgmKey, "False");
        var sm = Create();

        sm.Play(Sound._BGM_main, true);
        sm.Play(Sound._ui_basic, false);

        Assert.Equal(new[] { "_ui_basic" }, device.Played);
    }

    [Fact]
    public void TheSameMusicStartsOnlyOnce()
    {
        var sm = Create();

        sm.Play(Sound._BGM_game, true);
        // Puts the second request in a later frame, while the one-second loop is still sounding.
        host.Step(Frame);
        sm.Play(Sound._BGM_game, true);

        Assert.Equal(1, Playing(sm, Sound._BGM_game));
        Assert.Single(device.Played);
        Assert.True(sm.mAudioSource[0].loop);
    }

    [Fact]
    public void TheSeventhCopyOfAnEffectIsDroppedAndThePoolGrows()
    {
        // No frame passes between the calls, so no copy can finish and free its place. Six copies
        // sound and the seventh request is dropped.
        var sm = Create();

        for (int i = 0; i < 7; i++)
        {
            sm.Play(Sound._game_bowAttackHit, false);
        }

        Assert.Equal(6, Playing(sm, Sound._game_bowAttackHit));
        Assert.Equal(6, device.Played.Count);
        // The pool starts with three sources, so six sounds at once force it to grow.
        Assert.True(sm.mAudioSource.Count >= 6);
        Assert.All(sm.mAudioSource, s => Assert.False(s.isPlaying && s.loop));

        // A different effect is not limited by the first one's copies.
        sm.Play(Sound._ui_basic, false);
        Assert.Equal(1, Playing(sm, Sound._ui_basic));
    }

    [Fact]
    public void FinishedSourcesAreReusedInPoolOrder()
    {
        var sm = Create();
        sm.Play(Sound._ui_basic, false);
        sm.Play(Sound._ui_basic, false);
        // 80 frames are about 1.33 s, longer than the one-second clips, so both sources are idle
        // again.
        for (int i = 0; i < 80; i++)
        {
            host.Step(Frame);
        }

        sm.Play(Sound._game_bowAttack, false);

        // The pool has not grown and the first idle source was taken, which leaves the second one
        // silent.
        Assert.Equal(3, sm.mAudioSource.Count);
        Assert.True(sm.mAudioSource[0].isPlaying);
        Assert.False(sm.mAudioSource[1].isPlaying);
    }

    [Fact]
    public void NonePlaysNothingAndCreatesNoSource()
    {
        var sm = Create();
        int before = sm.mAudioSource.Count;

        // Asks both as an effect and as music, more often than the pool has sources, so a source
        // taken by mistake would show.
        for (int i = 0; i < 10; i++)
        {
            sm.Play(Sound._NONE, false);
            sm.Play(Sound._NONE, true);
        }

        Assert.Equal(before, sm.mAudioSource.Count);
        Assert.Empty(device.Played);
    }

    [Fact]
    public void DuringAnAdEffectsAreDroppedAndMusicWaitsForTheEnd()
    {
        var sm = Create();
        // AllPause stands for the start of an ad and AllRePlay for its end.
        sm.AllPause();

        sm.Play(Sound._ui_basic, false);
        sm.Play(Sound._BGM_main, true);

        Assert.Empty(device.Played);
        Assert.DoesNotContain(sm.mAudioSource, s => s.isPlaying);

        sm.AllRePlay();

        // The music asked for during the pause starts now, while the effect is lost.
        Assert.Equal(new[] { "_BGM_main" }, device.Played);
        Assert.Equal(1, Playing(sm, Sound._BGM_main));
        Assert.False(sm.b_pause);
    }

    [Fact]
    public void AnAdPausesWhatSoundsAndResumesIt()
    {
        var sm = Create();
        sm.Play(Sound._BGM_game, true);
        sm.Play(Sound._game_nextWave, false);

        sm.AllPause();

        Assert.True(sm.b_pause);
        // Holds the two sources that were sounding, so that AllRePlay can resume them.
        Assert.Equal(2, sm.pauseList.Count);
        Assert.DoesNotContain(sm.mAudioSource, s => s.isPlaying);

        // The same music asked for again under the ad is not queued a second time.
        sm.Play(Sound._BGM_game, true);
        sm.AllRePlay();

        Assert.Equal(1, Playing(sm, Sound._BGM_game));
        Assert.Equal(1, Playing(sm, Sound._game_nextWave));
        // Still two starts: resuming a paused source is not a new start, and the repeated request
        // for the music added none.
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void SwitchingMusicOffStopsLoopsAtOnceAndEffectsOffLetsEffectsFinish()
    {
        var sm = Create();
        sm.Play(Sound._BGM_main, true);
        sm.Play(Sound._game_useSkill, false);

        sm.SetMusic(false);
        // The loop stops at once, while the effect, which is governed by the other switch, goes
        // on.
        Assert.Equal(0, Playing(sm, Sound._BGM_main));
        Assert.Equal(1, Playing(sm, Sound._game_useSkill));
        Assert.Equal("False", secure.GetString(SoundManager.BgmKey));

        sm.SetEffects(false);
        // Switching effects off blocks new ones but does not cut the one already sounding.
        Assert.Equal(1, Playing(sm, Sound._game_useSkill));

        sm.SetMusic(true);
        // The music returns without a new call to Play, so the player has to remember which track
        // was wanted.
        Assert.Equal(1, Playing(sm, Sound._BGM_main));
        Assert.Equal("True", secure.GetString(SoundManager.BgmKey));
    }

    [Fact]
    public void StopAllOrOnlyLoops()
    {
        var sm = Create();
        sm.Play(Sound._BGM_main, true);
        sm.Play(Sound._ui_upgrade, false);

        sm.Stop(true);
        Assert.Equal(1, Playing(sm, Sound._ui_upgrade));

        // The music is started again so that Stop(false) has a loop and an effect to stop; with
        // true it stopped the loop alone.
        sm.Play(Sound._BGM_main, true);
        sm.Stop(false);
        Assert.DoesNotContain(sm.mAudioSource, s => s.isPlaying);
    }

    [Fact]
    public void ASecondPlayerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        SceneManager.Register("main", () => { });
        // Loading this scene builds a second player, as a scene with a SoundManager of its own
        // would.
        SceneManager.Register("main_game_1", () => new GameObject("SoundManager").AddComponent<SoundManager>());
        SceneManager.LoadScene("main");
        host.Step(Frame);
        var first = Create();

        SceneManager.LoadScene("main_game_1");
        // Two frames give the scene load and the removal of the second player time to complete.
        host.Step(Frame);
        host.Step(Frame);

        Assert.True(first.IsAlive);
        Assert.Same(first, SoundManager.I());
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>(true));
    }

    [Fact]
    public void AccessorCreatesAPlayerWhenNoneExists()
    {
        // No player exists at this point, so the accessor has to create one; the second call must
        // return the same object.
        var sm = SoundManager.I();

        Assert.True(sm.IsAlive);
        Assert.Same(sm, SoundManager.I());
        Assert.Equal(3, sm.mAudioSource.Count);
    }

    [Fact]
    public void AShortClipListLeavesTheMissingCuesSilent()
    {
        // One clip for the whole set: the cues without one must stay silent and not throw, and the
        // cue that has one must still play.
        SoundManager.ClipProvider = () => new List<AudioClip> { new("_BGM_main", new float[10], 1000, 1) };
        var lines = new List<string>();
        // A named local function, so that the same handler can be removed in the finally block.
        // The event is static and would otherwise keep calling it in later tests.
        void OnLog(LogLevel level, string text) => lines.Add(text);
        Debug.MessageLogged += OnLog;
        try
        {
            var sm = Create();
            sm.Play(Sound._ui_basic, false);
            sm.Play(Sound._BGM_main, true);

            Assert.Equal(new[] { "_BGM_main" }, device.Played);
            // The text contains the number of cues, so it has to change when a cue is added to or
            // taken from the enum.
            Assert.Contains(lines, l => l.StartsWith("---SoundManager--- : 1 clips for 32 cues", StringComparison.Ordinal));
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void MasterVolumeScalesMusicAndEffectsAndIsStoredInThePlainStore()
    {
        var sm = Create();
        sm.Play(Sound._BGM_main, true);
        // 40 percent becomes a source volume of 0.4, compared to three decimals.
        sm.SetVolume(40);

        // What already sounds follows at once; what starts later starts at the new volume.
        Assert.All(sm.mAudioSource, s => Assert.Equal(0.4f, s.volume, 3));
        sm.Play(Sound._ui_basic, false);
        AudioSource effect = sm.mAudioSource.First(s => s.isPlaying && ReferenceEquals(s.clip, sm.soundDic[Sound._ui_basic]));
        Assert.Equal(0.4f, effect.volume, 3);
        // The default of -1 is no valid volume, so a missing entry can't pass as a stored one.
        Assert.Equal(40, Preferences.Plain.GetInt(SoundManager.VolumeKey, -1));

        // Forgetting the first player makes the next Create read the volume from the store and not
        // from the old object.
        GameHost.ResetEngine();
        SoundManager.ForgetInstance();
        Assert.Equal(40, Create().volumePercent);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(130, 100)]
    public void MasterVolumeIsKeptBetweenSilentAndFull(int asked, int kept)
    {
        var sm = Create();
        // A value set by a call is clamped to the nearest end: -5 becomes 0 and 130 becomes 100.
        sm.SetVolume(asked);
        Assert.Equal(kept, sm.volumePercent);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(250)]
    public void AStoredVolumeOutOfRangeFallsBackToFullWithALogLine(int stored)
    {
        // A stored value is treated differently from one that is set: -1 does not become 0 but
        // gives the default, as 250 does.
        Preferences.Plain.SetInt(SoundManager.VolumeKey, stored);
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Debug.MessageLogged += OnLog;
        try
        {
            Assert.Equal(SoundManager.DefaultVolumePercent, Create().volumePercent);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
        // The line must name both the key and the rejected value, so the log shows which setting
        // was ignored.
        Assert.Contains(lines, l => l.Contains(SoundManager.VolumeKey, StringComparison.Ordinal) && l.Contains(stored.ToString(), StringComparison.Ordinal));
    }
}
