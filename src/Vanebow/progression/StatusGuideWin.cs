using System.Globalization;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Progression;

/// <summary>
/// The small explanation window: weapon abilities on the home screen, new monsters in the tutorial battle.
/// Opening a shown window again does nothing.
/// </summary>
public sealed class StatusGuideWin : Behaviour
{
    public Text? t_name;
    public Text? t_Explain;
    public Button? BtnYes;
    public bool parentOn;

    private bool registered;

    public bool IsShown => gameObject.activeSelf;

    protected override void Start() => Register();

    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        DefaultFocus.Set(gameObject, BtnYes);
        BtnYes?.onClick.AddListener(Close);
    }

    /// <summary>Explains weapon ability <paramref name="id"/> (1 critical strike, 2 death explosion, 3 death projectiles).</summary>
    public void Birth(int id)
    {
        if (IsShown)
        {
            return;
        }
        string n = id.ToString(CultureInfo.InvariantCulture);
        Open("STR_Ability_" + n + "_Name", "STR_Ability_" + n + "_Description");
    }

    /// <summary>Introduces monster row <paramref name="id"/> with its training guide texts.</summary>
    public void MonsterBirth(int id)
    {
        if (IsShown)
        {
            return;
        }
        DMonsterInfo.data? row = DataManager.I().mDMonsterInfo[id];
        if (row == null)
        {
            return;
        }
        Open(row.monsterGuideNameWhenKillAtTraining, row.monsterGuideDescriptionWhenKillAtTraining);
    }

    private void Open(string? nameKey, string? explainKey)
    {
        Register();
        if (t_name != null)
        {
            t_name.text = string.IsNullOrEmpty(nameKey) ? "" : Util.StringTable(nameKey);
        }
        if (t_Explain != null)
        {
            t_Explain.text = string.IsNullOrEmpty(explainKey) ? "" : Util.StringTable(explainKey);
        }
        parentOn = WinPattern.Open(gameObject);
    }

    public void Close()
    {
        WinPattern.Close(gameObject, parentOn);
    }
}
