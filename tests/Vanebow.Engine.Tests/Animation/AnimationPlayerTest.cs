/*
 * Pins down the playback rules of AnimationPlayer: events, wrap modes, queueing, speed, curves,
 * cloning and control through clip states. Each test makes a host first, then builds clips in code
 * and adds them to a player on a GameObject. Where time matters it is moved by hand with h.Step,
 * by default 1/60 s a frame, so 30 frames are half a second whatever the real clock says. Events
 * write to a list or to a Receiver and LogCapture holds the engine's log lines, so the asserts can
 * check order and counts as well as the player's state.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Tests.Prefs;

namespace Vanebow.Engine.Tests.Animation;

public class AnimationPlayerTest
{
    /// <summary>
    /// Target for events that name a method. Each method records a prefix and its argument, so one
    /// list shows which method ran, with what value and in what order. Hit is private on purpose of
    /// the check: the lookup by name has to reach non-public methods too.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();

        private void Hit() => calls.Add("Hit");
        public void Named(string s) => calls.Add("s:" + s);
        public void Counted(int n) => calls.Add("i:" + n);
        public void Scaled(float f) => calls.Add("f:" + f);
    }

    /// <summary>
    /// Gives Color curves something to write to without a renderer. It starts white, the same as
    /// the first colour key in the curve test.
    /// </summary>
    private sealed class Tint : Behaviour, ITintTarget
    {
        public Color color { get; set; } = Color.White;
    }

    /// <summary>
    /// The caller owns the host and disposes it with using. The host is built before the default
    /// systems are registered.
    /// </summary>
    private static TestHost NewHost()
    {
        var h = new TestHost();
        EngineSystems.RegisterDefaults();
        return h;
    }

    private static AnimationClip Clip(string name, float length, WrapMode wrap, List<string> log, params float[] eventTimes)
    {
        var b = new AnimationClipBuilder(name, length, wrap);
        foreach (var t in eventTimes)
        {
            float at = t;
            b.Event(at, _ => log.Add($"{name}@{at}"));
        }
        return b.Build();
    }

    private static AnimationPlayer NewPlayer(out GameObject go)
    {
        go = new GameObject("model");
        return go.AddComponent<AnimationPlayer>();
    }

    /// <summary>
    /// A normal frame, one that puts 0.25 and 0.3 on or next to a frame edge, and one long enough
    /// to pass several events at once.
    /// </summary>
    public static TheoryData<float> FrameSteps => new() { 1f / 60f, 0.05f, 0.3f };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void OnceClipFiresEveryEventExactlyOnceWhateverTheFrameStep(float dt)
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("attack01", 0.6f, WrapMode.Once, log, 0f, 0.25f, 0.3f, 0.6f));
        player.Play("attack01");
        // Even the smallest step gets past the end: 40 frames of 1/60 s are about 0.67 s for a 0.6
        // s clip. At 0.3 s the first frame spans the events at 0, 0.25 and 0.3, and they still
        // have to fire in time order.
        h.Step(40, dt);

        Assert.Equal(new[] { "attack01@0", "attack01@0.25", "attack01@0.3", "attack01@0.6" }, log);
        Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(0.3f, 8)]
    public void LoopingClipFiresOncePerPass(float dt, int frames)
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // 0.1 s passes: a 0.3 s frame crosses three whole passes.
        player.AddClip(Clip("walk01", 0.1f, WrapMode.Loop, log, 0.05f));
        player.Play("walk01");
        h.Step(frames, dt);

        float elapsed = frames * dt;
        // The event is due at 0.05 s and then each 0.1 s. For 120 frames of 1/60 s, 2 s pass: (2 -
        // 0.05) / 0.1 = 19.5, floored to 19, plus the first one gives 20. For 8 frames of 0.3 s it
        // is 23 + 1 = 24. The 1e-3 keeps float error from flooring a whole number down, and the
        // range below allows one event fewer.
        int expected = (int)MathF.Floor((elapsed - 0.05f) / 0.1f + 1e-3f) + 1;
        Assert.InRange(log.Count, expected - 1, expected);
        Assert.True(player.isPlaying);
        Assert.True(player["walk01"]!.loopCount >= (int)(elapsed / 0.1f) - 1);
    }

    [Fact]
    public void LoopEventsAtStartAndEndFireOncePerPassEach()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // In a loop the end of one pass and the start of the next are the same instant, so this is
        // where an event could get lost or fire twice.
        player.AddClip(Clip("spin", 0.5f, WrapMode.Loop, log, 0f, 0.5f));
        player.Play("spin");
        h.Step(60); // one second: two whole passes

        Assert.Equal(2, log.Count(l => l == "spin@0.5"));
        // Two passes began in that second, plus the third that begins exactly at its end.
        Assert.InRange(log.Count(l => l == "spin@0"), 2, 3);
    }

    [Fact]
    public void NamedEventsCallMethodsOnBehavioursOfTheSameObjectWithTheirArgument()
    {
        using var h = NewHost();
        var player = NewPlayer(out var go);
        var receiver = go.AddComponent<Receiver>();
        // Each event fills only the argument that its Receiver method takes, and Hit takes none.
        // The 0.1 s gaps fix the order of the recorded calls.
        var clip = new AnimationClipBuilder("attack01", 0.5f)
            .Event(0.1f, "Hit")
            .Event(0.2f, "Named", stringParameter: "bow")
            .Event(0.3f, "Counted", intParameter: 3)
            .Event(0.4f, "Scaled", floatParameter: 1.5f)
            .Build();
        player.AddClip(clip);
        player.Play("attack01");
        h.Step(40);

        Assert.Equal(new[] { "Hit", "s:bow", "i:3", "f:1.5" }, receiver.calls);
    }

    [Fact]
    public void NamedEventFallsBackToAParentWhenTheModelHasNoReceiver()
    {
        using var h = NewHost();
        var enemy = new GameObject("enemy");
        var receiver = enemy.AddComponent<Receiver>();
        // The player sits on the child and the only Receiver on the parent, so Hit can be found
        // only by looking upwards from the model.
        var model = new GameObject("model", enemy.transform);
        var player = model.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClipBuilder("attack01", 0.2f).Event(0.1f, "Hit").Build());
        player.Play("attack01");
        h.Step(20);

        Assert.Equal(new[] { "Hit" }, receiver.calls);
    }

    [Fact]
    public void EventWithoutReceiverIsLoggedOnceAndPlaybackGoesOn()
    {
        using var h = NewHost();
        using var logs = new LogCapture();
        var player = NewPlayer(out _);
        player.AddClip(new AnimationClipBuilder("walk01", 0.1f, WrapMode.Loop).Event(0.05f, "Nobody").Build());
        player.Play("walk01");
        // 30 frames are 0.5 s, about five passes of the 0.1 s clip. The event comes due in each
        // pass, yet the missing receiver may be reported only once, or a looping clip would flood
        // the log.
        h.Step(30);

        Assert.Single(logs.Lines, l => l.Contains("Nobody"));
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void ThrowingEventIsLoggedAndLaterEventsStillFire()
    {
        using var h = NewHost();
        using var logs = new LogCapture();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // The exception comes at 0.1 s and the next event at 0.2 s, so "after" reaches the log
        // only if the player catches the error and carries on with the same clip.
        player.AddClip(new AnimationClipBuilder("a", 0.3f)
            .Event(0.1f, _ => throw new InvalidOperationException("boom"))
            .Event(0.2f, _ => log.Add("after"))
            .Build());
        player.Play("a");
        h.Step(30);

        Assert.Equal(new[] { "after" }, log);
        Assert.Contains(logs.Lines, l => l.StartsWith("Error") && l.Contains("boom"));
    }

    [Fact]
    public void PlayQueuedRunsClipsInOrderAfterTheCurrentOneEnds()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("attack03", 0.2f, WrapMode.Once, log, 0f));
        player.AddClip(Clip("idle01", 0.2f, WrapMode.Once, log, 0f));
        player.AddClip(Clip("walk01", 0.2f, WrapMode.Loop, log, 0f));
        player.Play("attack03");
        player.PlayQueued("idle01");
        player.PlayQueued("walk01");

        // Holds the playing clip after each frame, with repeats dropped. A frame with nothing
        // playing would add "-", so the comparison below also proves that there is no gap between
        // queued clips.
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            string now = player.IsPlaying("attack03") ? "attack03" : player.IsPlaying("idle01") ? "idle01" : player.IsPlaying("walk01") ? "walk01" : "-";
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }

        Assert.Equal(new[] { "attack03", "idle01", "walk01" }, seen);
        // The two one-shot clips take about 0.4 s of the one second, so walk01 loops several times
        // and logs its start event again in each pass. Distinct drops those repeats and keeps the
        // order of first appearance.
        Assert.Equal(new[] { "attack03@0", "idle01@0", "walk01@0" }, log.Distinct());
        Assert.True(player.isPlaying); // the looping clip at the end keeps going
    }

    [Fact]
    public void PlayQueuedStartsAtOnceWhenNothingPlaysAndPlayNowCutsTheCurrentClip()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("die01", 1f, WrapMode.Once, log));
        player.AddClip(Clip("idle01", 1f, WrapMode.Loop, log));

        // Checked before any frame has run: with nothing to wait for, PlayQueued itself starts the
        // clip.
        player.PlayQueued("die01");
        Assert.True(player.IsPlaying("die01"));
        h.Step(10);
        // die01 is only about 0.17 s into its 1 s here, so the default queue mode would have
        // waited. PlayNow stops it and starts idle01 from zero within the call.
        player.PlayQueued("idle01", QueueMode.PlayNow);
        Assert.True(player.IsPlaying("idle01"));
        Assert.False(player.IsPlaying("die01"));
        Assert.Equal(0f, player["idle01"]!.time);
    }

    [Fact]
    public void PlayClearsTheQueue()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("a", 0.1f, WrapMode.Once, log));
        player.AddClip(Clip("b", 0.1f, WrapMode.Once, log));
        player.Play("a");
        player.PlayQueued("b");
        player.Play("a");
        h.Step(30);

        Assert.False(player.isPlaying);
        Assert.False(player.IsPlaying("b"));
    }

    [Theory]
    [InlineData(1.0f, 2.0f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(0.5f, 3.0f)]
    public void SpeedSetFromLengthOverDelayMakesTheClipFillTheDelay(float length, float delay)
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("attack01", length, WrapMode.Once, log, length));
        var state = player["attack01"]!;
        // Time in the clip moves at speed times real time, so length / delay stretches or squeezes
        // it to the delay: 1 s over 2 s gives 0.5, and 0.8 s over 0.5 s gives 1.6. It is set
        // before Play, which must not put it back to 1.
        state.speed = state.length / delay;
        player.Play("attack01");

        int frames = 0;
        // The limit ends the test if the clip never stops; the longest row needs only about 180
        // frames.
        while (player.isPlaying && frames < 1000)
        {
            h.Step();
            frames++;
        }
        // The end is noticed on a whole frame, so one frame either way is accepted, with 1% more
        // for rounding. A delay of 2 s is 120 frames, and 119 to 121 pass.
        Assert.InRange(frames * TestHost.Dt, delay - TestHost.Dt * 1.01f, delay + TestHost.Dt * 1.01f);
        Assert.Single(log);
        Assert.Equal(length / delay, state.speed, 5); // Play keeps the speed
    }

    [Fact]
    public void PlayRestartsAClipThatIsAlreadyPlaying()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("attack01", 1f, WrapMode.Once, log, 0f));
        player.Play("attack01");
        h.Step(30);
        Assert.InRange(player["attack01"]!.time, 0.49f, 0.51f);

        // Play on a running clip rewinds it at once, before the next frame, and makes its event at
        // time 0 due again, hence two entries in the log.
        Assert.True(player.Play("attack01"));
        Assert.Equal(0f, player["attack01"]!.time);
        h.Step();
        Assert.Equal(new[] { "attack01@0", "attack01@0" }, log);
    }

    [Fact]
    public void PlayOfAnUnknownClipAnswersFalseAndWarnsOnce()
    {
        using var h = NewHost();
        using var logs = new LogCapture();
        var player = NewPlayer(out _);
        // Three requests for the same missing name leave one log line. An unknown clip is answered
        // with false or null rather than an exception, so callers have to check the result.
        Assert.False(player.Play("rush01"));
        Assert.False(player.Play("rush01"));
        Assert.Null(player.PlayQueued("rush01"));
        Assert.Single(logs.Lines, l => l.Contains("rush01"));
        Assert.Null(player.GetClip("rush01"));
        Assert.Null(player["rush01"]);
    }

    [Fact]
    public void UnscaledPlayerRunsWhileTheGameIsPausedAndScaledOneWaits()
    {
        using var h = NewHost();
        var log = new List<string>();
        var paused = NewPlayer(out _);
        paused.AddClip(Clip("count", 1f, WrapMode.Once, log));
        var window = new GameObject("window").AddComponent<AnimationPlayer>();
        // Both players have a clip named "count", but each keeps its own state. Only this one
        // ignores Time.timeScale: at scale 0 the 30 frames still move it by half a second, while
        // the other stays at 0.
        window.updateMode = AnimationUpdateMode.UnscaledTime;
        window.AddClip(Clip("count", 1f, WrapMode.Once, log));
        paused.Play("count");
        window.Play("count");

        Time.timeScale = 0f;
        h.Step(30);
        Assert.Equal(0f, paused["count"]!.time);
        Assert.InRange(window["count"]!.time, 0.49f, 0.51f);
    }

    [Fact]
    public void CurvesDriveChildrenByPathAndTheLastPoseHoldsAfterTheEnd()
    {
        using var h = NewHost();
        var root = new GameObject("model");
        var arm = new GameObject("Arm", root.transform);
        var hand = new GameObject("Hand", arm.transform);
        var flash = new GameObject("Flash", root.transform);
        var tint = hand.AddComponent<Tint>();
        var player = root.AddComponent<AnimationPlayer>();
        // Paths are relative to the player's object: "" is the object itself and "Arm/Hand" a
        // grandchild. The keys are chosen so that half-way and the end give different values on
        // each curve.
        player.AddClip(new AnimationClipBuilder("wave", 1f)
            .Position("Arm", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 2f, 0f)))
            .EulerRotation("Arm/Hand", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .Scale("", Interpolation.Step, (0f, Vector3.One), (0.5f, new Vector3(2f, 2f, 2f)))
            .Color("Arm/Hand", Interpolation.Linear, (0f, Color.White), (1f, Color.Red))
            .Active("Flash", (0f, false), (0.75f, true))
            .Build());
        player.Play("wave");
        Assert.False(flash.activeSelf); // Play writes the first pose at once

        // 30 frames bring the clip to 0.5 s. Linear curves are half-way: height 1 of 2, 45 of 90
        // degrees, green 0.5 between white and red. The step curve has just reached its second key
        // and jumps to 2, while Flash waits for its key at 0.75 s.
        h.Step(30);
        Assert.Equal(1f, arm.transform.localPosition.Y, 2);
        Assert.Equal(45f, hand.transform.localEulerAngles.Y, 1);
        Assert.Equal(2f, root.transform.localScale.X, 3);
        Assert.Equal(0.5f, tint.color.g, 2);
        Assert.False(flash.activeSelf);

        // 70 frames in all are about 1.17 s, past the end of the 1 s clip. The values must be
        // those of the last keys, not the ones from the last frame before the end.
        h.Step(40);
        Assert.False(player.isPlaying);
        Assert.Equal(2f, arm.transform.localPosition.Y, 3);
        Assert.Equal(90f, hand.transform.localEulerAngles.Y, 1);
        Assert.Equal(Color.Red, tint.color);
        Assert.True(flash.activeSelf);
    }

    [Fact]
    public void QuaternionCurvesTakeTheShortWay()
    {
        using var h = NewHost();
        var player = NewPlayer(out var go);
        // From 170 to -170 degrees is 20 degrees by way of 180, but 340 by way of 0. Half-way, the
        // short path faces 180 and the long one 0, so the 1 degree tolerance easily tells them
        // apart.
        var a = Quat.Euler(0f, 170f, 0f);
        var b = Quat.Euler(0f, -170f, 0f);
        player.AddClip(new AnimationClipBuilder("turn", 1f).Rotation("", Interpolation.Linear, (0f, a), (1f, b)).Build());
        player.Play("turn");
        h.Step(30);
        Assert.InRange(Quat.Angle(go.transform.localRotation, Quat.Euler(0f, 180f, 0f)), 0f, 1f);
    }

    [Fact]
    public void ClampForeverHoldsTheEndAndCountsAsPlaying()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // The event sits exactly where the clip is held. The time stays at 0.2 s for the remaining
        // 0.8 s of the run, and the event must not fire again in those frames.
        player.AddClip(Clip("hold", 0.2f, WrapMode.ClampForever, log, 0.2f));
        player.Play("hold");
        h.Step(60);
        Assert.True(player.IsPlaying("hold"));
        Assert.Equal(0.2f, player["hold"]!.time, 4);
        Assert.Single(log);
    }

    [Fact]
    public void PingPongFiresOnTheWayOutAndOnTheWayBack()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // The event at 0.1 s is passed after 0.1 s on the way out and after 0.9 s on the way back.
        // The state's time is the place within the clip, so after a full second it is back near 0.
        player.AddClip(Clip("bob", 0.5f, WrapMode.PingPong, log, 0.1f));
        player.Play("bob");
        h.Step(60); // two half-second legs: out then back
        Assert.Equal(2, log.Count);
        Assert.InRange(player["bob"]!.time, 0f, 0.02f);
    }

    [Fact]
    public void EventThatPlaysAnotherClipStopsTheOldClipsEvents()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        // Play is called here from inside the player's own event handling, so the player has to
        // drop what is left of "a" in that frame, "a2" included.
        player.AddClip(new AnimationClipBuilder("a", 0.2f)
            .Event(0.05f, _ => { log.Add("a1"); player.Play("b"); })
            .Event(0.1f, _ => log.Add("a2"))
            .Build());
        player.AddClip(Clip("b", 1f, WrapMode.Once, log, 0f));
        player.Play("a");
        h.Step(1, 0.3f); // one long frame passes both of a's events

        // Only the first entry is compared, because b's start event may already be logged in the
        // same frame. The extra step below makes sure it has fired before it is looked for.
        Assert.Equal(new[] { "a1" }, log.Take(1));
        Assert.DoesNotContain("a2", log);
        Assert.True(player.IsPlaying("b"));
        h.Step();
        Assert.Contains("b@0", log);
    }

    [Fact]
    public void StopRewindsAndDisablingStopsEveryClip()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out var go);
        player.AddClip(Clip("walk01", 1f, WrapMode.Loop, log));
        player.Play("walk01");
        h.Step(10);
        // Stop puts the time back to 0, unlike switching off the state's enabled flag, which keeps
        // it.
        player.Stop("walk01");
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["walk01"]!.time);

        player.Play("walk01");
        go.SetActive(false);
        Assert.False(player.isPlaying);
        // Frames that pass while the object is inactive must not start the clip again.
        h.Step(5);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void DefaultClipPlaysAutomaticallyWhenTheObjectIsShown()
    {
        using var h = NewHost();
        var log = new List<string>();
        var template = GameObject.CreateTemplate("coin");
        var p = template.AddComponent<AnimationPlayer>();
        // The clip is set on the template, so a copy already has it when it comes to life and
        // plays before any frame has run. Hiding the copy stops it, and showing it starts the clip
        // again.
        p.clip = Clip("spin", 1f, WrapMode.Loop, log);

        var coin = EngineObject.Instantiate(template);
        var player = coin.GetComponent<AnimationPlayer>()!;
        Assert.True(player.IsPlaying("spin"));
        coin.SetActive(false);
        coin.SetActive(true);
        Assert.True(player.IsPlaying("spin"));

        // Built in code on a live object: the clip arrives after the component woke up.
        var live = NewPlayer(out _);
        // AddComponent has already run by now, so the automatic start can't happen there; it has
        // to come by the next frame.
        live.clip = Clip("idle", 1f, WrapMode.Loop, log);
        h.Step();
        Assert.True(live.IsPlaying("idle"));

        var manual = NewPlayer(out _);
        // Switched off before the clip is set, so that setting the clip can't start it.
        manual.playAutomatically = false;
        manual.clip = Clip("idle", 1f, WrapMode.Loop, log);
        h.Step();
        Assert.False(manual.isPlaying);
    }

    [Fact]
    public void ClonesHaveTheirOwnStatesAndAnimateTheirOwnChildren()
    {
        using var h = NewHost();
        var template = GameObject.CreateTemplate("enemy");
        var arm = new GameObject("Arm", template.transform);
        var p = template.AddComponent<AnimationPlayer>();
        p.playAutomatically = false;
        p.AddClip(new AnimationClipBuilder("walk01", 1f, WrapMode.Loop)
            .Position("Arm", Interpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.UnitX))
            .Build());
        // The speed belongs to the template's state, not to the clip, and is carried over to the
        // copies as their starting value.
        p["walk01"]!.speed = 2f;

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var pa = a.GetComponent<AnimationPlayer>()!;
        var pb = b.GetComponent<AnimationPlayer>()!;
        Assert.NotSame(pa["walk01"], pb["walk01"]);
        Assert.Equal(2f, pa["walk01"]!.speed);

        pa.Play("walk01");
        // Changed after pa has started: with a shared state pa would run at 0.5 and its arm would
        // reach 0.05 instead of 0.2.
        pb["walk01"]!.speed = 0.5f;
        h.Step(6); // 0.1 s at speed 2

        Assert.True(pa.isPlaying);
        Assert.False(pb.isPlaying);
        Assert.Equal(0.2f, a.transform.Find("Arm")!.localPosition.X, 2);
        Assert.Equal(0f, b.transform.Find("Arm")!.localPosition.X);
        // The template's own arm and state must not change either, or later copies would start
        // from a pose or speed left by an earlier one.
        Assert.Equal(0f, arm.transform.localPosition.X);
        Assert.Equal(2f, p["walk01"]!.speed);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void SampleWritesThePoseAtTheStateTimeWithoutEvents()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out var go);
        player.AddClip(new AnimationClipBuilder("lift", 1f)
            .Position("", Interpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.UnitY))
            .Event(0.5f, _ => log.Add("mid"))
            .Build());
        player.Play("lift");
        // Setting the time jumps over the event at 0.5 s without firing it, and Sample then writes
        // the pose at once, with no frame in between: 0.75 of the way up is a height of 0.75.
        player["lift"]!.time = 0.75f;
        player.Sample();
        Assert.Equal(0.75f, go.transform.localPosition.Y, 3);
        Assert.Empty(log);
    }

    [Fact]
    public void EventPastTheClipEndFiresAtTheEndAndIsLogged()
    {
        using var h = NewHost();
        using var logs = new LogCapture();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(new AnimationClipBuilder("attack01", 0.5f).Event(0.8f, _ => log.Add("hit")).Build());
        // Checked before Play: the message comes when the clip is built or added. The event is
        // kept and fires at 0.5 s, the clip's end, instead of at 0.8 s.
        Assert.Contains(logs.Lines, l => l.Contains("outside clip 'attack01'"));
        player.Play("attack01");
        h.Step(60);
        Assert.Equal(new[] { "hit" }, log);
    }

    [Fact]
    public void StateEnabledFlagPausesAndResumesWithoutRewinding()
    {
        using var h = NewHost();
        var log = new List<string>();
        var player = NewPlayer(out _);
        player.AddClip(Clip("walk01", 1f, WrapMode.Loop, log));
        player.AddClip(Clip("idle01", 1f, WrapMode.Loop, log));
        var walk = player["walk01"]!;
        player.Play("walk01");
        h.Step(30);
        walk.enabled = false;
        Assert.False(player.isPlaying);
        // Had the clip kept running, these 30 frames would have taken it from 0.5 s to its end at
        // 1 s.
        h.Step(30);
        Assert.InRange(walk.time, 0.49f, 0.51f);

        walk.enabled = true;
        Assert.True(player.IsPlaying("walk01"));
        // 12 frames add 0.2 s to the 0.5 s that was kept; a restart from zero would show 0.2
        // instead of 0.7.
        h.Step(12);
        Assert.InRange(walk.time, 0.69f, 0.71f);

        // Enabling a state acts on the others as well: it takes over from walk01 and clears that
        // state's flag.
        player["idle01"]!.enabled = true; // one clip at a time
        Assert.True(player.IsPlaying("idle01"));
        Assert.False(walk.enabled);
    }

    [Fact]
    public void NormalizedTimeFollowsTimeOverLength()
    {
        using var h = NewHost();
        var player = NewPlayer(out _);
        player.AddClip(new AnimationClipBuilder("x", 2f).Build());
        var s = player["x"]!;
        // The two properties are views of one value: 0.25 of a 2 s clip is 0.5 s. In the other
        // direction, 5 s is cut to the length of 2 s, which reads as 1.
        s.normalizedTime = 0.25f;
        Assert.Equal(0.5f, s.time, 5);
        Assert.Equal(2f, s.length);
        s.time = 5f; // clamped for a one-shot clip
        Assert.Equal(1f, s.normalizedTime, 5);
    }
}
