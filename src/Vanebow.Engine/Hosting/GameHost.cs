namespace Vanebow.Engine.Hosting;

/// <summary>
/// Runs frames. One <see cref="Step"/> is one frame, in this order:
/// main-thread posts → input → Start of new behaviours → Early systems → Physics systems → Update →
/// Invokes → routines → PostUpdate systems → LateUpdate → PreRender systems → render → end-of-frame
/// routines → deferred destroys → pending scene load.
/// </summary>
public sealed class GameHost
{
    private static readonly List<IFrameSystem> s_systems = new();

    /// <summary>Registers an engine system; registering the same type twice keeps the first.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        foreach (var s in s_systems)
        {
            if (s.GetType() == system.GetType()) return;
        }
        s_systems.Add(system);
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in s_systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Called between LateUpdate and the end-of-frame routines; the backend draws here.</summary>
    public Action? Render { get; set; }

    public IInputSource InputSource { get; }

    public GameHost(IInputSource input, bool headless)
    {
        InputSource = input;
        Input.Source = input;
        Application.isHeadless = headless;
        Application.isPlaying = true;
        MainThread.Instance.Bind();
    }

    /// <summary>Clears every static part of the engine, so a test starts from an empty world.</summary>
    public static void ResetEngine()
    {
        World.Reset();
        Coroutines.Reset();
        Invokes.Reset();
        Time.Reset();
        SceneManager.Reset();
        MainThread.Reset();
        Resources.Reset();
        Application.Reset();
        InputActions.Reset();
        Rendering.RenderLayers.Reset();
        foreach (var s in s_systems) s.Reset();
    }

    public void Step(float realDelta)
    {
        if (SynchronizationContext.Current != MainThread.Instance) MainThread.Instance.Bind();
        Time.Advance(realDelta);
        MainThread.Instance.RunPending();
        InputSource.BeginFrame();
        InputActions.Update();
        World.RunStarts();
        RunSystems(FramePhase.Early);
        RunSystems(FramePhase.Physics);
        World.RunUpdates();
        Invokes.Tick();
        Coroutines.Tick();
        RunSystems(FramePhase.PostUpdate);
        World.RunLateUpdates();
        RunSystems(FramePhase.PreRender);
        Render?.Invoke();
        Coroutines.TickEndOfFrame();
        World.ProcessDestroys();
        SceneManager.ProcessPendingLoad();
    }

    private static void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < s_systems.Count; i++)
        {
            var s = s_systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(); }
            catch (Exception e) { Debug.LogError($"{s.GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public static void NotifyPause(bool paused) => World.ForEachBehaviour(b =>
    {
        try { b.CallApplicationPause(paused); }
        catch (Exception e) { Debug.LogError($"OnApplicationPause of '{b.name}' failed: {e}"); }
    });

    public static void NotifyQuit()
    {
        World.ForEachBehaviour(static b =>
        {
            try { b.CallApplicationQuit(); }
            catch (Exception e) { Debug.LogError($"OnApplicationQuit of '{b.name}' failed: {e}"); }
        });
        Application.RaiseQuitting();
    }
}
