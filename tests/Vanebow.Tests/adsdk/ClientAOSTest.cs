/*
 * Exercises the ad client that reaches the desktop ad SDK over the Java bridge, from building it
 * to the answers it passes on. Each test first creates an AdTestHost, whose start resets the ad
 * services and forgets the controllers, so clients are built only after it. Requests go through
 * the client and answers come back through its callback fields. The tests step frames until a
 * condition holds, or drain the SDK, before they look at results. The last test goes through the
 * guide screen component instead.
 */
using Vanebow.Adsdk;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Tests.Ads;

namespace Vanebow.Tests.Adsdk;

public sealed class ClientAOSTest
{
    [Fact]
    public void The_client_drives_the_desktop_sdk_over_the_java_bridge_and_answers_come_on_a_worker_then_land_on_the_main_thread()
    {
        using var h = new AdTestHost();
        Client client = Quor2dClient.BuildClient();
        Assert.IsType<ClientAOS>(client);
        Assert.Same(client, Quor2dClient.BuildClient());
        Assert.True(h.Logged("Client AOS"));

        // landedOn starts at -1, which no managed thread has as its id, so the wait below ends
        // only when the posted action has run. By then the init callback has already written the
        // other two values.
        int answeredOn = -1;
        bool answeredOnMain = true;
        int landedOn = -1;
        var ready = new List<(int product, bool ok)>();
        client.callbackInit = (ok, message) =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            answeredOnMain = MainThread.IsMainThread;
            MainThread.Post(() => landedOn = Environment.CurrentManagedThreadId);
        };
        // The list is locked here and at the assertion because this callback can run on a worker
        // while the test thread reads.
        client.callbackReady = (product, ok, message) => { lock (ready) ready.Add((product, ok)); };

        client.Init("b", "i", "v");
        client.Init("b", "i", "v");
        h.StepUntil(() => landedOn != -1);

        Assert.NotEqual(h.MainThreadId, answeredOn);
        Assert.False(answeredOnMain);
        Assert.Equal(h.MainThreadId, landedOn);

        client.ReadyAd(Product.VIDEO, "v");
        h.StepUntil(() => client.IsReadyAd(Product.VIDEO));
        // IsReadyAd can turn true before the ready callback has been delivered. Draining waits for
        // the outstanding answers, so the list is complete when it is compared with exactly one
        // entry.
        DesktopQuor2d.getInstance().Drain();
        lock (ready) Assert.Equal(new[] { ((int)Product.VIDEO, true) }, ready);

        client.SetServer(Server.TEST, new object[] { "ignored" });
        Assert.Equal((int)Server.TEST, client.GetServer());
        client.SetBannerGravity(BannerMode.TOP);
        // Read from the SDK object rather than the client, which shows that the value crossed the
        // bridge.
        Assert.Equal((int)BannerMode.TOP, DesktopQuor2d.getInstance().bannerGravity());
    }

    [Fact]
    public void After_the_ad_services_are_reset_the_client_is_built_on_the_new_sdk_whose_answers_are_waited_for()
    {
        using var h = new AdTestHost();
        var before = (ClientAOS)Quor2dClient.BuildClient();
        Assert.Same(DesktopQuor2d.getInstance(), before.quor2d.Raw);

        DesktopPlatform.ResetAds();
        var after = (ClientAOS)Quor2dClient.BuildClient();

        // Answers are waited for on the SDK object of the moment: the client must be talking to that one.
        Assert.NotSame(before, after);
        Assert.Same(DesktopQuor2d.getInstance(), after.quor2d.Raw);
    }

    [Fact]
    public void Without_the_sdk_class_the_bridge_raises_and_the_dummy_client_answers_nothing()
    {
        using var h = new AdTestHost();
        // The new registry has no classes in it, so constructing the client raises. The swap
        // precedes the first AdControll.I() of this test, so the controller is made with this
        // bridge in place and ends up with the dummy.
        PlatformServices.Java = new DesktopJavaBridge(new DesktopJavaRegistry());

        Assert.Throws<JavaException>(() => new ClientAOS());

        var dummy = new ClientDummy();
        dummy.Init("b", "i", "v");
        Assert.False(dummy.IsReadyAd(Product.VIDEO));
        Assert.Equal(-1, dummy.GetServer());

        // The ad controller keeps running on the other providers.
        var ads = Vanebow.Ads.AdControll.I();
        Assert.IsType<ClientDummy>(ads.client);
        h.StepUntil(ads.IsRewardBasedVide);
    }

    [Fact]
    public void A_listener_call_with_arguments_of_the_wrong_kind_fails_as_a_java_error_and_the_client_is_not_told()
    {
        using var h = new AdTestHost();
        var client = (ClientAOS)Quor2dClient.BuildClient();
        int rewards = 0;
        client.callbackReward = (_, _, _) => rewards++;
        var listener = new Quor2dListener(client);

        // The three rejected calls are a text where a number belongs, a missing argument and an
        // unknown method name. The last call passes a long for the product and is accepted, so the
        // count ends at 1.
        Assert.Throws<JavaException>(() => listener.Invoke("onReward", 2, "gold", "many"));
        Assert.Throws<JavaException>(() => listener.Invoke("onReward", 2, "gold"));
        Assert.Throws<JavaException>(() => listener.Invoke("onPayout", 2));
        listener.Invoke("onReward", 2L, "gold", 1);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_guide_screen_prints_each_answer_into_its_text_on_the_main_thread()
    {
        using var h = new AdTestHost();
        var go = new GameObject("Guide");
        var guide = go.AddComponent<GuideMain>();
        guide.BANNER_ID = "house-banner";
        guide.text = new GameObject("Text").AddComponent<Text>();
        h.StepUntil(() => guide.text.text.StartsWith("OnInit", StringComparison.Ordinal));
        Assert.Equal("OnInit : True : init", guide.text.text);

        guide.ReadyAd();
        // Waits on the log rather than the text, which holds only the latest answer.
        h.StepUntil(() => h.Logged("OnReady : 0 : True : ready"));
        guide.CreateAd();
        h.StepUntil(() => guide.text.text == "OnCreate : 0 : True : banner");
        Assert.True(h.Presenter.IsBannerUp);
        guide.RemoveBanner();
        h.Step(2);
        Assert.False(h.Presenter.IsBannerUp);
    }
}
