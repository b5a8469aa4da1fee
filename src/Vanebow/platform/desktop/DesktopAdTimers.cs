using Vanebow.Engine.Hosting;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop ad SDKs' load and connect delays, counted in the frames' unscaled time (so they run on
/// while an ad holds the game clock, and a headless run with a fixed frame step gets the same answers
/// at the same frames every time). Runs on the main thread, early in the frame.
/// </summary>
internal sealed class DesktopAdTimers : IFrameSystem
{
    private readonly List<(float due, Action action)> timers = new();
    private float now;

    public FramePhase Phase => FramePhase.Early;

    public static DesktopAdTimers Get()
    {
        DesktopAdTimers? t = GameHost.GetSystem<DesktopAdTimers>();
        if (t is null)
        {
            t = new DesktopAdTimers();
            GameHost.AddSystem(t);
        }
        return t;
    }

    public void Add(float seconds, Action action) => timers.Add((now + seconds, action));

    public void Run()
    {
        if (timers.Count == 0)
        {
            return;
        }
        now += Time.unscaledDeltaTime;
        for (int i = 0; i < timers.Count; i++)
        {
            (float due, Action action) = timers[i];
            if (due > now)
            {
                continue;
            }
            timers.RemoveAt(i);
            i--;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogError("---Ads--- : desktop SDK answer failed: " + e.Message);
            }
        }
    }

    public void Reset()
    {
        timers.Clear();
        now = 0f;
    }
}
