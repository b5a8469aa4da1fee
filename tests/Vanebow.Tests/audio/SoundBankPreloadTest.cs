/*
 * Checks that a SoundManager can be created and asked to play while its clips are still being
 * made, and what it does once they arrive. The worker is held at an event, the test makes its
 * requests, and LetTheBankLand then opens the gate, waits for the worker and steps the host one
 * frame. The engine, the player and the preload are static state, so the constructor sets them up
 * and Dispose puts them back.
 */
using Vanebow.Audio;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Sound = Vanebow.Audio.SoundManager.Sound;

namespace Vanebow.Tests.Audio;

/// <summary>The sound player started while the sound set is still being made on a worker.</summary>
public sealed class SoundBankPreloadTest : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost host;
    private readonly string savedDataPath = Application.persistentDataPath;
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "vanebow-preload-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The gate the worker waits at; it stays closed until LetTheBankLand or Dispose sets it.
    /// </summary>
    private readonly ManualResetEventSlim release = new();
    private readonly Func<List<AudioClip>> savedProvider = SoundManager.ClipProvider;

    public SoundBankPreloadTest()
    {
        GameHost.ResetEngine();
        SoundManager.ForgetInstance();
        EngineSystems.RegisterDefaults();
        host = new GameHost(new ScriptedInput(), headless: true);
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        Application.persistentDataPath = dataPath;
        // Other fixtures put back a provider of their own; this one needs the game's.
        SoundManager.ClipProvider = SoundManager.DefaultClipProvider;
    }

    public void Dispose()
    {
        // Opened first, because waiting for a preload whose worker is still held would hang. The
        // preload is dropped after it has ended, so that the next test does not find it.
        release.Set();
        SoundBank.PendingPreload()?.Wait();
        SoundBank.DropPreload();
        GameHost.ResetEngine();
        SoundManager.ForgetInstance();
        Application.persistentDataPath = savedDataPath;
        SoundManager.ClipProvider = savedProvider;
        AudioSystem.Device = new HeadlessAudioDevice();
    }

    private static List<AudioClip> StandIns()
    {
        var list = new List<AudioClip>();
        // One clip for each value below _End, in enum order; 1000 samples at 1000 Hz last one
        // second.
        for (int i = 0; i < (int)Sound._End; i++) list.Add(new AudioClip(((Sound)i).ToString(), new float[1000], 1000, 1));
        return list;
    }

    private SoundManager StartWithBankHeldBack()
    {
        // The folder has to be the default one, as a preload for another folder is not reported as
        // pending.
        SoundBank.Preload(SoundBank.DefaultCacheDir(), () =>
        {
            release.Wait();
            return StandIns();
        });
        // Awake must not wait for the bank: this returns while the worker is still held.
        return new GameObject("SoundManager").AddComponent<SoundManager>();
    }

    private void LetTheBankLand()
    {
        release.Set();
        // The worker's end comes first, then a frame in which the player can take the clips over.
        SoundBank.PendingPreload()!.Wait();
        host.Step(Frame);
    }

    /// <summary>
    /// Compares clips by reference and asks for a loop, so an effect does not count as music. It
    /// needs the clip to be in soundDic already.
    /// </summary>
    private static bool MusicPlaying(SoundManager sm, Sound cue)
    {
        foreach (var s in sm.mAudioSource)
        {
            if (s.isPlaying && s.loop && s.clip is not null && ReferenceEquals(s.clip, sm.soundDic[cue])) return true;
        }
        return false;
    }

    [Fact]
    public void MusicAskedForBeforeTheSoundsExistStartsWhenTheyLand()
    {
        var sm = StartWithBankHeldBack();
        sm.Play(Sound._BGM_main, true);
        sm.Play(Sound._ui_basic, false);
        host.Step(Frame);
        // An empty dictionary after a frame shows that the player did run without its clips.
        Assert.Empty(sm.soundDic);
        Assert.DoesNotContain(sm.mAudioSource, s => s.isPlaying);

        LetTheBankLand();

        Assert.Equal((int)Sound._End, sm.soundDic.Count);
        Assert.True(MusicPlaying(sm, Sound._BGM_main));
        // The click asked for meanwhile is not played late.
        Assert.Single(sm.mAudioSource, s => s.isPlaying);
        Assert.Null(SoundBank.PendingPreload());
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("switched off")]
    public void MusicStoppedOrSwitchedOffMeanwhileStaysSilent(string how)
    {
        var sm = StartWithBankHeldBack();
        sm.Play(Sound._BGM_main, true);
        // Both ways have to cancel the request remembered from before the clips existed.
        if (how == "stopped") sm.Stop(true);
        else sm.SetMusic(false);

        LetTheBankLand();

        Assert.Equal((int)Sound._End, sm.soundDic.Count);
        Assert.DoesNotContain(sm.mAudioSource, s => s.isPlaying);
    }

    [Fact]
    public void AnEarlyLoadForAnotherFolderIsNotTaken()
    {
        SoundBank.Preload(Path.Combine(dataPath, "elsewhere"), () =>
        {
            release.Wait();
            return StandIns();
        });
        // No pending preload is seen here, so Dispose has nothing to wait for; its Set still lets
        // the held worker finish.
        Assert.Null(SoundBank.PendingPreload());
    }
}
