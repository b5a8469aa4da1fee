/*
 * Shows the banner in a battle scene, measures the top edge of its strip in screen pixels and
 * requires the active buttons, the non-empty texts and the bowman to lie above it. Y grows upwards
 * here, so an element is clear when its lowest corner is at or over the strip's highest.
 */
using Vanebow.Engine;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>The battle keeps its banner, but the strip covers neither the HUD nor the bowman (540×960 window).</summary>
public sealed class BattleBannerTest
{
    /// <summary>
    /// Taking the minimum of four corners keeps the result independent of corner order and of
    /// rotation.
    /// </summary>
    private static float Bottom(RectTransform r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        return MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
    }

    private static float Top(RectTransform r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        return MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
    }

    [Fact]
    public void The_banner_strip_stays_below_the_hud_and_the_bowman()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        PlatformServices.AdPresenter.ShowBanner("Belvin", "Belvin Games", null);
        w.Step(2);
        Assert.True(PlatformServices.AdPresenter.IsBannerUp);
        RectTransform strip = DesktopAdPresenter.I().transform.FindDeep("Banner")!.GetComponent<RectTransform>()!;
        Assert.True(strip.gameObject.activeInHierarchy);
        float bannerTop = Top(strip);
        // A strip of no height at the bottom edge would let the later comparisons pass without
        // proving anything.
        Assert.True(bannerTop > 0f);

        foreach (Button b in w.Ui.GetComponentsInChildren<Button>(false))
        {
            if (b.gameObject.activeInHierarchy)
            {
                Assert.True(Bottom(b.GetComponent<RectTransform>()!) >= bannerTop, $"{b.name} reaches under the banner");
            }
        }
        foreach (Text t in w.Ui.GetComponentsInChildren<Text>(false))
        {
            // An empty text draws nothing, so its rectangle may overlap the strip.
            if (t.gameObject.activeInHierarchy && t.text.Length > 0)
            {
                Assert.True(Bottom(t.GetComponent<RectTransform>()!) >= bannerTop, $"{t.name} reaches under the banner");
            }
        }

        // The bowman is a world object, so his feet and a point 1.8 units higher are projected to
        // pixels before they are compared.
        Camera cam = Camera.main!;
        Vector3 feet = w.Gm.PlayerPosition;
        foreach (Vector3 p in new[] { feet, feet + new Vector3(0f, 1.8f, 0f) })
        {
            Vector3 screen = cam.WorldToScreenPoint(p);
            Assert.True(screen.Y > bannerTop, $"the bowman at {screen.Y:0} px is under the banner's top at {bannerTop:0} px");
        }
    }
}
