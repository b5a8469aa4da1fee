namespace Vanebow.Platform.Desktop;

/// <summary>Delivers a desktop ad SDK's answer on the main thread after its load time (at the next frame when 0).</summary>
internal static class DesktopAdClock
{
    /// <summary>Any thread may ask; the delay is counted in frame time from the next frame.</summary>
    public static void After(float seconds, Action action)
    {
        if (seconds <= 0f)
        {
            MainThread.Post(action);
            return;
        }
        MainThread.Post(() => DesktopAdTimers.Get().Add(seconds, action));
    }

    /// <summary>One fill roll of a provider.</summary>
    public static bool Fills(string provider, Random random)
    {
        if (AdSettings.FailLoads(provider))
        {
            return false;
        }
        return random.NextDouble() < AdSettings.FillRate(provider);
    }
}
