/*
 * Opens the weapon and skill windows from the home panel of a test world and compares sprites and
 * price colours with the player's gold. Each test sets gold one below the price, reads the grey
 * look, then raises gold to the price and steps the world so the open window repaints.
 */
using Vanebow.Art.Ui;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>Buttons that spend gold look greyed, with the price in red, while the player lacks the price.</summary>
public sealed class AffordLookTest
{
    [Fact]
    public void An_ability_upgrade_greys_out_below_its_price_comes_back_when_gold_arrives_and_still_offers_gold_when_pressed()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UserData u = UserData.I()!;
        HomePanel home = EngineObject.FindObjectsOfType<HomePanel>(true).First(h => h.IsAlive);
        // The price is for the level after the current one, so it must be read before anything is
        // bought.
        int price = Weapon.Price(0, u.weaponCrLv + 1);
        u.gold = price - 1;
        home.BtnUpgradeWeapon!.onClick.Invoke();
        w.Step(2);
        // The search includes inactive objects, so the IsAlive filter skips destroyed ones.
        Weapon weapon = EngineObject.FindObjectsOfType<Weapon>(true).First(x => x.IsAlive);
        Image face = (Image)weapon.BtnUpgrade[0]!.targetGraphic!;
        Sprite green = UiSprites.Button(UiButtonStyle.Green);
        Assert.Same(UiSprites.Button(UiButtonStyle.Gray), face.sprite);
        Assert.Equal(UiPalette.TextRed, weapon.t_Gold[0]!.color);

        // The grey look doesn't block the press: the click still runs, takes no gold and opens the
        // offer.
        weapon.BtnUpgrade[0]!.onClick.Invoke();
        Assert.Equal(price - 1, u.gold);
        Assert.True(UIManager.I()!.mLackGoldWin!.gameObject.activeSelf, "a press below the price offers gold");
        UIManager.I()!.mLackGoldWin!.Close();

        // Owning exactly the price is enough. The window isn't reopened, so the change must show
        // after one step.
        u.gold = price;
        w.Step();
        Assert.Same(green, face.sprite);
        Assert.Equal(UiPalette.TextGold, weapon.t_Gold[0]!.color);
    }

    [Fact]
    public void A_skill_tier_unlock_greys_out_below_its_price()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UserData u = UserData.I()!;
        // Levels are raised before the window opens, since the test needs the unlock button at
        // index 1 to be active.
        u.weaponCrLv = 10;
        u.weaponExLv = 10;
        u.weaponPrLv = 10;
        u.gold = Skill.UnlockPrice(1) - 1;
        HomePanel home = EngineObject.FindObjectsOfType<HomePanel>(true).First(h => h.IsAlive);
        home.BtnSkillChange!.onClick.Invoke();
        w.Step(2);
        Skill skill = EngineObject.FindObjectsOfType<Skill>(true).First(x => x.IsAlive);
        Assert.True(skill.BtnUnlock[1]!.gameObject.activeSelf);
        Assert.Same(UiSprites.Button(UiButtonStyle.Gray), ((Image)skill.BtnUnlock[1]!.targetGraphic!).sprite);
        Assert.Equal(UiPalette.TextRed, skill.t_UnLockGold[1]!.color);
        u.gold = Skill.UnlockPrice(1);
        w.Step();
        Assert.Same(UiSprites.Button(UiButtonStyle.Gold), ((Image)skill.BtnUnlock[1]!.targetGraphic!).sprite);
    }
}
