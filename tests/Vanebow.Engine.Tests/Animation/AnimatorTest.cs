/*
 * Steps an Animator through simulated frames and checks which state is current and how far it has
 * played. NewHost supplies the host and Pop supplies clips whose scale tracks playback position,
 * so tests can read progress either from the state info or from the transform. Each host step
 * advances 1/60 s, and the frame counts in the tests are chosen against clip lengths on that
 * basis. A host has to exist before objects are created, and states are added before Play names
 * them.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Tests.Prefs;

namespace Vanebow.Engine.Tests.Animation;

public class AnimatorTest
{
    /// <summary>
    /// The caller owns the returned host and disposes it through a using declaration, so it lives
    /// for the length of one test.
    /// </summary>
    private static TestHost NewHost()
    {
        var h = new TestHost();
        EngineSystems.RegisterDefaults();
        return h;
    }

    /// <summary>
    /// Scale grows linearly from zero at time 0 to one at the clip's length, so within a single
    /// pass localScale.X equals normalizedTime. Half way through a 1 s clip both read 0.5.
    /// </summary>
    private static AnimationClip Pop(string name, float length, WrapMode wrap, List<string>? log = null)
    {
        var b = new AnimationClipBuilder(name, length, wrap)
            .Scale("", Interpolation.Linear, (0f, Vector3.Zero), (length, Vector3.One));
        // The event sits at time 0, so a pass that starts from the beginning adds one entry, which
        // lets a test count restarts.
        if (log is not null) b.Event(0f, _ => log.Add(name));
        return b.Build();
    }

    [Fact]
    public void EnablingEntersTheDefaultStateAndPlaySwitchesStates()
    {
        using var h = NewHost();
        var go = new GameObject("BtnActivateSkill");
        var animator = go.AddComponent<Animator>();
        animator.AddState(Pop("BtnActivateSkillReady", 1f, WrapMode.Loop));
        animator.AddState(Pop("Pressed", 0.3f, WrapMode.Once));

        // The first state added acts as the default and is already current here, with no Play call
        // and no frame in between.
        Assert.True(animator.IsInState("BtnActivateSkillReady"));
        animator.Play("Pressed");
        Assert.Equal("Pressed", animator.GetCurrentStateName());
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Pressed"));

        // Deactivating the object drops the current state altogether. Reactivating enters the
        // default again and does not resume Pressed.
        go.SetActive(false);
        Assert.Null(animator.GetCurrentStateName());
        go.SetActive(true);
        Assert.True(animator.IsInState("BtnActivateSkillReady"));
    }

    [Fact]
    public void PlayRestartsTheCurrentStateFromItsBeginning()
    {
        using var h = NewHost();
        var log = new List<string>();
        var go = new GameObject("combo");
        var animator = go.AddComponent<Animator>();
        animator.AddState(Pop("ComboAni", 0.5f, WrapMode.Once, log));
        // 15 frames are 0.25 s, half of the 0.5 s clip. Comparing to one decimal tolerates a frame
        // of offset, which is only about 0.03 here.
        h.Step(15);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 1);

        animator.Play("ComboAni");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().normalizedTime);
        // The scale is back at zero before any step, so Play must apply the first frame itself;
        // otherwise the old pose of about 0.5 would still show.
        Assert.Equal(0f, go.transform.localScale.X);
        h.Step();
        // One entry comes from the first entry into the state and one from the restart. The exact
        // comparison also rules out the event firing twice in a pass.
        Assert.Equal(new[] { "ComboAni", "ComboAni" }, log);
    }

    [Fact]
    public void OneShotStateHoldsItsLastFrameAndStaysCurrent()
    {
        using var h = NewHost();
        var go = new GameObject("combo");
        var animator = go.AddComponent<Animator>();
        animator.AddState(Pop("ComboAni", 0.25f, WrapMode.Once));
        // 60 frames are 1 s, four times the clip's length, yet normalizedTime stops at 1 and the
        // pose stays at full scale.
        h.Step(60);
        Assert.True(animator.IsInState("ComboAni"));
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo().normalizedTime);
        Assert.Equal(1f, go.transform.localScale.X);
    }

    [Fact]
    public void TransitionOnEndEntersTheNamedState()
    {
        using var h = NewHost();
        var go = new GameObject("btn");
        var animator = go.AddComponent<Animator>();
        animator.AddState(Pop("Idle", 1f, WrapMode.Loop));
        animator.AddState(Pop("Pressed", 0.2f, WrapMode.Once), nextOnEnd: "Idle");
        animator.Play("Pressed");
        // 6 frames are 0.1 s, half of Pressed. The next 10 bring the total to about 0.27 s, past
        // its 0.2 s end, so the transition has fired by then.
        h.Step(6);
        Assert.True(animator.IsInState("Pressed"));
        h.Step(10);
        Assert.True(animator.IsInState("Idle"));

        // A null target removes the transition. After 30 frames, 0.5 s, Pressed has long finished
        // but remains current.
        animator.SetTransitionOnEnd("Pressed", null);
        animator.Play("Pressed");
        h.Step(30);
        Assert.True(animator.IsInState("Pressed"));
    }

    [Fact]
    public void OneShotStateCanReturnToTheDefaultState()
    {
        using var h = NewHost();
        var animator = new GameObject("btn").AddComponent<Animator>();
        animator.AddState(Pop("BtnActivateSkillReady", 1f, WrapMode.Loop));
        animator.AddState(Pop("Pressed", 0.2f, WrapMode.Once));
        // No target name is given: the state to return to is the default, the first one added. 15
        // frames, 0.25 s, outlast the 0.2 s clip.
        animator.SetReturnToDefaultOnEnd("Pressed");
        animator.Play("Pressed");
        h.Step(15);
        Assert.True(animator.IsInState("BtnActivateSkillReady"));
    }

    [Fact]
    public void SpeedScalesTimeAndUnscaledModeRunsWhilePaused()
    {
        using var h = NewHost();
        var fast = new GameObject("fast").AddComponent<Animator>();
        fast.AddState(Pop("grow", 1f, WrapMode.Once));
        fast.speed = 2f;
        var menu = new GameObject("menu").AddComponent<Animator>();
        menu.updateMode = AnimationUpdateMode.UnscaledTime;
        menu.AddState(Pop("grow", 1f, WrapMode.Once));

        // At speed 2, 15 frames give 0.25 s × 2 = 0.5 of the 1 s clip.
        h.Step(15);
        Assert.Equal(0.5f, fast.GetCurrentAnimatorStateInfo().normalizedTime, 2);
        Time.timeScale = 0f;
        // With the time scale at zero, fast stays at 0.5 while menu keeps counting: 15 frames
        // before the pause and 15 during it make 0.5 s.
        h.Step(15);
        Assert.Equal(0.5f, fast.GetCurrentAnimatorStateInfo().normalizedTime, 2);
        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo().normalizedTime, 2);
    }

    [Fact]
    public void LoopingStateCountsPassesInItsNormalizedTime()
    {
        using var h = NewHost();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddState(Pop("spin", 0.5f, WrapMode.Loop));
        h.Step(75); // 1.25 s
        var info = a.GetCurrentAnimatorStateInfo();
        Assert.True(info.loop);
        // 1.25 s over a 0.5 s clip is 2.5 passes: the whole part counts finished loops and the
        // fraction is the position in the current one.
        Assert.Equal(2.5f, info.normalizedTime, 1);
    }

    [Fact]
    public void UnknownStateIsLoggedAndIgnored()
    {
        using var h = NewHost();
        using var logs = new LogCapture();
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddState(Pop("Idle", 1f, WrapMode.Loop));
        a.Play("Nope");
        a.Play("Nope");
        Assert.True(a.IsInState("Idle"));
        // Two calls with the same unknown name must produce a single log line, so a caller that
        // retries every frame does not flood the log.
        Assert.Single(logs.Lines, l => l.Contains("Nope"));
    }

    [Fact]
    public void ClonesRunTheirOwnStates()
    {
        using var h = NewHost();
        var template = GameObject.CreateTemplate("popup");
        var t = template.AddComponent<Animator>();
        t.AddState(Pop("Show", 1f, WrapMode.Once));
        t.AddState(Pop("Hide", 1f, WrapMode.Once));

        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        // Instantiating is enough to put the clone in its default state, whereas the template's
        // own animator never enters one, as the null check below shows.
        Assert.True(a.IsInState("Show"));
        a.Play("Hide");
        h.Step(30);
        Assert.True(b.IsInState("Show"));
        Assert.True(a.IsInState("Hide"));
        // Hide has played 30 frames, 0.5 s of 1 s, so the scale is half. It is read from a's own
        // transform, which shows that the clip drives the clone.
        Assert.Equal(0.5f, a.transform.localScale.X, 2);
        Assert.Null(t.GetCurrentStateName());
        // The state objects are copied per clone, so changing one on a clone leaves the template's
        // alone.
        Assert.NotSame(a.states[0], t.states[0]);
    }
}
