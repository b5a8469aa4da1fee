
using System.Globalization;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;
using Vanebow.Widgets;
using static Vanebow.Autoplay.SessionTaps;

namespace Vanebow.Autoplay;

/// <summary>The sessions' shopping between battles: skill tiers and parts, weapon abilities, the best costume.</summary>
internal static class SessionShopper
{
    /// <summary>
    /// Spends the gold through the home panel's menu, pressing its buttons: on the skill tab, unlocks a tier
    /// the weapon allows and picks a part; on the weapon tab, buys the cheapest next ability level while the
    /// gold lasts (unless it is being saved for an allowed tier); on the costume tab, wears the best owned
    /// costume; then closes the menu. One press per frame, as a player taps. Every purchase that went
    /// through is booked in <paramref name="ledger"/> at the table's price.
    /// </summary>
    internal static void Shop(ISessionHost host, SessionInput input, GoldLedger ledger)
    {
        UserData? user = UserData.I();
        HomePanel? home = EngineObject.FindObjectOfType<HomePanel>(true);
        MenuPanel? menu = home?.mMenuPanel ?? MenuPanel.Current;
        if (user == null || home == null || menu == null)
        {
            Debug.LogWarning("autoplay: no home panel or menu to shop in");
            return;
        }
        if (!Press(host, input, home.BtnUpgradeWeapon))
        {
            Debug.LogWarning("autoplay: the weapon button is not shown; opening the menu directly");
            menu.Open(MenuPanel.STATE._Weapon);
        }
        Settle(host, 30);

        Skill? skill = menu.g_Tap[1]?.GetComponent<Skill>();
        if (skill != null)
        {
            Tab(host, input, menu, MenuPanel.STATE._Skill);
            for (int i = 1; i < Skill.Tiers; i++)
            {
                if (!Skill.TierOpen(user, i) && Skill.TierAllowed(user, i) && user.gold >= Skill.UnlockPrice(i) && Press(host, input, skill.BtnUnlock[i]))
                {
                    Step(host);
                    if (Skill.TierOpen(user, i))
                    {
                        ledger.Spent += Skill.UnlockPrice(i);
                    }
                }
            }
            PickParts(host, input, user, skill);
        }

        Weapon? weapon = menu.g_Tap[0]?.GetComponent<Weapon>();
        if (weapon != null && !SavingForTier(user))
        {
            Tab(host, input, menu, MenuPanel.STATE._Weapon);
            for (int guard = 0; guard < 500; guard++)
            {
                int cheapest = CheapestAbility(user, out int price);
                if (cheapest < 0 || user.gold < price || SavingForTier(user))
                {
                    break;
                }
                int before = Weapon.Level(user, cheapest);
                Press(host, input, weapon.BtnUpgrade[cheapest]);
                Step(host);
                if (Weapon.Level(user, cheapest) <= before)
                {
                    Debug.LogWarning("autoplay: the upgrade button bought nothing");
                    break;
                }
                ledger.Spent += price;
            }
        }

        SelectBestCostume(host, input, user, menu);
        if (!Press(host, input, menu.BtnClose))
        {
            Debug.LogWarning("autoplay: the menu's close button is not shown; closing it directly");
            menu.Close();
        }
        Settle(host, 30);
        WaitForCard(host, input, "the menu's video to end");
    }

    private static void Tab(ISessionHost host, SessionInput input, MenuPanel menu, MenuPanel.STATE tab)
    {
        if (menu.mSTATE == tab && menu.g_Tap[(int)tab] is { activeInHierarchy: true })
        {
            return;
        }
        CustomButton? button = menu.BtnON[(int)tab];
        if (Press(host, input, button))
        {
            Step(host);
            return;
        }
        if (button != null)
        {
            menu.Click_Item(button);
        }
        else
        {
            menu.Init(tab);
        }
        Step(host);
    }

    private static int CheapestAbility(UserData user, out int best)
    {
        int cheapest = -1;
        best = int.MaxValue;
        for (int a = 0; a < Weapon.Abilities; a++)
        {
            int level = Weapon.Level(user, a);
            if (level >= Weapon.TopLevel(a)) continue;
            int price = Weapon.Price(a, level + 1);
            if (price >= 0 && price < best)
            {
                best = price;
                cheapest = a;
            }
        }
        return cheapest;
    }

    private static bool SavingForTier(UserData user)
    {
        for (int i = 1; i < Skill.Tiers; i++)
        {
            if (!Skill.TierOpen(user, i) && Skill.TierAllowed(user, i)) return true;
        }
        return false;
    }

    // Every open tier holds a part: the first of the pair unless one is held already.
    private static void PickParts(ISessionHost host, SessionInput input, UserData user, Skill skill)
    {
        for (int i = 0; i < Skill.Tiers; i++)
        {
            int p = 2 * i + 1;
            if (!Skill.TierOpen(user, i) || !Skill.TierAllowed(user, i) || user.getSkill.Contains(p) || user.getSkill.Contains(p + 1))
            {
                continue;
            }
            if (Press(host, input, skill.g_Default[p - 1]?.GetComponent<CustomButton>()))
            {
                Step(host);
            }
        }
    }

    // The owned costume with the highest critical plus avoid chance is worn.
    private static void SelectBestCostume(ISessionHost host, SessionInput input, UserData user, MenuPanel menu)
    {
        DCostumeInfo table = DataManager.I().mDCostumeInfo;
        int best = user.selCustume;
        float bestValue = table.mData.TryGetValue(best, out DCostumeInfo.data? cur) ? Worth(cur) : float.MinValue;
        foreach (int id in user.getCustume)
        {
            if (table.mData.TryGetValue(id, out DCostumeInfo.data? row) && Worth(row) > bestValue)
            {
                best = id;
                bestValue = Worth(row);
            }
        }
        if (best == user.selCustume)
        {
            return;
        }
        Tab(host, input, menu, MenuPanel.STATE._Costume);
        foreach (CostumeItem item in EngineObject.FindObjectsOfType<CostumeItem>())
        {
            if (item.info?.ID == best && Press(host, input, item.BtnSelect))
            {
                Step(host);
                return;
            }
        }
        Debug.LogWarning("autoplay: no select button for costume " + best.ToString(CultureInfo.InvariantCulture));
    }

    private static float Worth(DCostumeInfo.data row) => row.addCriticalProbability + row.addAvoidProbability;
}
