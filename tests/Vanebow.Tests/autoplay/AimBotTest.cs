using Vanebow.Autoplay;
using Vanebow.Engine.Hosting;

namespace Vanebow.Tests.Autoplay;

public sealed class AimBotTest : IDisposable
{
    public AimBotTest() => GameHost.ResetEngine();

    public void Dispose() => GameHost.ResetEngine();

    [Fact]
    public void A_requested_tap_is_one_frame_down_then_up_and_one_waits_for_the_last()
    {
        var bot = new AimBot();
        var at = new Vector2(120f, 340f);

        Assert.True(bot.RequestTap(at));
        Assert.False(bot.RequestTap(new Vector2(1f, 1f)));
        Assert.True(bot.TapPending);

        // Outside a running battle the pointer is free, so the tap goes out at once.
        bot.BeginFrame();
        Assert.True(bot.GetButtonDown(0));
        Assert.Equal(at, bot.PointerPosition);
        Assert.False(bot.TapPending);
        bot.BeginFrame();
        Assert.True(bot.GetButtonUp(0));
        Assert.Equal(1, bot.Taps);

        // The next tap keeps a frame's gap after the last release.
        Assert.True(bot.RequestTap(new Vector2(10f, 20f)));
        bot.BeginFrame();
        Assert.False(bot.GetButton(0));
        bot.BeginFrame();
        bot.BeginFrame();
        Assert.True(bot.GetButtonDown(0));
        Assert.Equal(new Vector2(10f, 20f), bot.PointerPosition);
        Assert.Equal(2, bot.Taps);
    }
}
