/*
 * Checks that a tutorial funnel event reaches the Vireo SDK a single time per saved data: events
 * asked before the connection wait, then go out in order, and a stored flag keeps them from going
 * out again after a restart.
 */
using Vanebow.Ads;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Ads;

public sealed class VireoInsTest
{
    /// <summary>
    /// The text to replace must match FastAds exactly, spaces included; otherwise Replace returns
    /// the settings unchanged and the connection gets no 0.2 s delay.
    /// </summary>
    private static readonly string SlowConnect = AdTestHost.FastAds.Replace("\"Vireo\": { \"LoadSeconds\": 0 }", "\"Vireo\": { \"LoadSeconds\": 0, \"ConnectSeconds\": 0.2 }");

    [Fact]
    public void Funnel_events_asked_before_the_connection_are_sent_once_each_and_never_again_after_a_restart()
    {
        using var h = new AdTestHost(SlowConnect);
        VireoIns v = VireoIns.Instance;
        var sdk = (DesktopVireoSdk)PlatformServices.Vireo;

        v.TrackNewUserFunnelEvent("웨이브 1진입");
        v.TrackNewUserFunnelEvent("웨이브 1진입");
        v.TrackNewUserFunnelEvent("웨이브 2진입");
        Assert.Empty(sdk.Tracked);

        h.StepUntil(() => sdk.IsConnected);
        h.Step(3);
        Assert.Equal(new[] { "웨이브 1진입", "웨이브 2진입" }, sdk.Tracked.Select(t => t.name));
        Assert.All(sdk.Tracked, t => Assert.Equal(("Tutorial Funnel", 0L), (t.category, t.value)));
        Assert.Equal(1, h.Plain.GetInt("Tutorial Funnel웨이브 1진입", 0));
        Assert.True(h.Logged("Tutorial Funnel End웨이브 2진입"));

        h.Restart();
        // Restart resets the ad services but keeps the preferences, so the SDK object has to be
        // fetched again.
        var again = (DesktopVireoSdk)PlatformServices.Vireo;
        VireoIns.Instance.TrackNewUserFunnelEvent("웨이브 2진입");
        VireoIns.Instance.TrackNewUserFunnelEvent("웨이브 3진입");
        h.StepUntil(() => again.IsConnected);
        h.Step(3);
        Assert.Equal(new[] { "웨이브 3진입" }, again.Tracked.Select(t => t.name));
    }
}
