/*
 * Checks the order and timing of Behaviour callbacks through TestHost, which advances the engine
 * one frame per step. The recording behaviours append "id:callback" lines to one static log, so
 * entries from different objects keep their true order. Tests that read the log clear it first,
 * act, and compare what was added, because the list outlives a single test. Some callbacks come at
 * once from AddComponent, SetActive or enabled, while Start, the updates and the end of a
 * destroyed object wait for a step.
 */
namespace Vanebow.Engine.Tests;

public class LifecycleTest
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so IdRecorder writes here too, and entries stay until a test clears them.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        /// <summary>
        /// Runs after the Update entry is written, so a callback that throws or creates objects
        /// still leaves its own "id:Update" in the log.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        protected override void Awake() => Log.Add(Id + ":Awake");
        protected override void OnEnable() => Log.Add(Id + ":OnEnable");
        protected override void Start() => Log.Add(Id + ":Start");
        protected override void Update() { Log.Add(Id + ":Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Log.Add(Id + ":LateUpdate");
        protected override void OnDisable() => Log.Add(Id + ":OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ":OnDestroy");
    }

    private static Behaviour Add(GameObject go, string id)
    {
        // Awake runs inside AddComponent, before the id could be set: give the id through a static.
        s_nextId = id;
        var r = go.AddComponent<IdRecorder>();
        return r;
    }

    /// <summary>
    /// Read when Awake runs, not when Add is called. Under an inactive parent Awake comes later, so
    /// another Add in between would give both components the later id.
    /// </summary>
    private static string s_nextId = "";

    private sealed class IdRecorder : Behaviour
    {
        public string Id = "";
        protected override void Awake() { Id = s_nextId; Recorder.Log.Add(Id + ":Awake"); }
        protected override void OnEnable() => Recorder.Log.Add(Id + ":OnEnable");
        protected override void Start() => Recorder.Log.Add(Id + ":Start");
        protected override void Update() => Recorder.Log.Add(Id + ":Update");
        protected override void LateUpdate() => Recorder.Log.Add(Id + ":LateUpdate");
        protected override void OnDisable() => Recorder.Log.Add(Id + ":OnDisable");
        protected override void OnDestroy() => Recorder.Log.Add(Id + ":OnDestroy");
    }

    [Fact]
    public void FullLifecycleRunsInOrder()
    {
        using var h = new TestHost();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        // Awake and OnEnable ran inside AddComponent, before Id was assigned, hence the entries
        // with nothing before the colon.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        h.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();

        EngineObject.Destroy(go);
        // Destroy has only marked the object: it stays alive, and not even OnDisable runs before
        // the next step.
        Assert.True(go.IsAlive);
        Assert.Empty(Recorder.Log);
        // This step also logs a:Update and a:LateUpdate. The EndsWith filter drops both, since
        // "LateUpdate" ends in "Update" too.
        h.Step();
        // Destroy is deferred to the end of the frame: the object still updates in the frame it was destroyed in.
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Recorder.Log.Where(l => !l.EndsWith("Update")).ToArray());
        Assert.False(go.IsAlive);
        // The variable still holds a reference; the equality operator reports a destroyed object
        // as equal to null.
        Assert.True(go == null);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNextFrame()
    {
        using var h = new TestHost();
        Recorder.Log.Clear();
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.Id = "s";
        bool spawned = false;
        // The child is created in the middle of the update pass, which is the moment under test.
        // The flag limits it to one child, as the second step calls this again.
        spawner.OnUpdate = _ =>
        {
            if (spawned) return;
            spawned = true;
            Add(new GameObject("child"), "c");
        };
        h.Step();
        Assert.Contains("c:Awake", Recorder.Log);
        Assert.DoesNotContain("c:Start", Recorder.Log);
        Assert.DoesNotContain("c:Update", Recorder.Log);
        Recorder.Log.Clear();
        h.Step();
        int start = Recorder.Log.IndexOf("c:Start");
        int update = Recorder.Log.IndexOf("c:Update");
        // IndexOf gives -1 for a missing entry, so the two conditions together prove that both
        // entries exist and that Start came first.
        Assert.True(start >= 0 && update > start);
    }

    [Fact]
    public void InactiveParentDeactivatesSubtreeAndDefersAwake()
    {
        using var h = new TestHost();
        Recorder.Log.Clear();
        var parent = new GameObject("p");
        // The parent must be inactive before the component is added, otherwise Awake would run
        // inside AddComponent.
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        Add(child, "c");
        Assert.Empty(Recorder.Log);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the child's own flag and stays true; activeInHierarchy also depends on the
        // parent.
        Assert.True(child.activeSelf);

        h.Step();
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        // SetActive delivers the delayed Awake and OnEnable before it returns, but Start still
        // waits for a step.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        h.Step();
        Assert.Equal(new[] { "c:Start", "c:Update", "c:LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Log);
        Recorder.Log.Clear();
        h.Step();
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdateAndStartsWhenFirstEnabled()
    {
        using var h = new TestHost();
        Recorder.Log.Clear();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Id = "a";
        // Disabled before any step, so Start has not run yet. The clear below drops the entries
        // made during set-up.
        r.enabled = false;
        Recorder.Log.Clear();
        h.Step(2);
        Assert.Empty(Recorder.Log);
        // OnEnable runs within the assignment; the pending Start follows in the next step.
        r.enabled = true;
        Assert.Equal(new[] { "a:OnEnable" }, Recorder.Log);
        h.Step();
        Assert.Contains("a:Start", Recorder.Log);
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObject()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        h.Step();
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void DestroyWithDelayUsesScaledTime()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // A default step is 1/60 s, so 20 steps make about 0.33 s of the 0.5 s delay. The 60 steps
        // at time scale 0 add nothing, and the last 20 bring the total to about 0.67 s.
        h.Step(20);
        Assert.True(go.IsAlive);
        Time.timeScale = 0f;
        h.Step(60);
        Assert.True(go.IsAlive);
        Time.timeScale = 1f;
        h.Step(20);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void ExceptionInOneBehaviourDoesNotStopOthers()
    {
        using var h = new TestHost();
        Recorder.Log.Clear();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.Id = "bad";
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Id = "good";
        var errors = new List<string>();
        // The event is static, so the handler is removed in a finally block; otherwise it would go
        // on receiving messages from later tests.
        Debug.MessageLogged += Capture;
        try
        {
            h.Step();
        }
        finally
        {
            Debug.MessageLogged -= Capture;
        }
        // Step returned normally although one Update threw: the exception came out as an error
        // message and the other object was still updated.
        Assert.Contains("good:Update", Recorder.Log);
        Assert.Contains(errors, e => e.Contains("boom"));

        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
    }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveUnlessAsked()
    {
        using var h = new TestHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        go.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        go.SetActive(true);
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>());
        EngineObject.Destroy(go);
        // An object waiting for destruction is no longer found.
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }
}
