using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The menu over the home screen: weapon, skill and costume tabs, the shown costume's name and bonus line,
/// and the close button, whose press counts towards the next interstitial.
/// </summary>
public sealed class MenuPanel : Behaviour
{
    public enum STATE
    {
        _Weapon = 0,
        _Skill = 1,
        _Costume = 2,
    }

    public const string MenuClip = "camera_menutab";
    public const string MenuBackClip = "camera_menutab_back";

    private static MenuPanel? _current;

    public Text? t_CostumeName;
    public Text? t_Status;
    public CustomButton?[] BtnON = new CustomButton?[3];
    public GameObject?[] g_BtnON = new GameObject?[3];
    public GameObject?[] g_Tap = new GameObject?[3];
    public Button? BtnClose;

    /// <summary>The home panel to return to.</summary>
    public HomePanel? mHomePanel;

    /// <summary>The tab shown last.</summary>
    public STATE mSTATE;

    private bool registered;
    private int lastCloseFrame = -1;

    /// <summary>The home scene's menu, or null outside it.</summary>
    public static MenuPanel? Current
    {
        get
        {
            if (_current != null && _current.IsAlive)
            {
                return _current;
            }
            _current = FindObjectOfType<MenuPanel>(true);
            return _current;
        }
    }

    public bool IsShown => gameObject.activeSelf;

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    protected override void Start() => Register();

    /// <summary>Hooks the tab and close buttons once and shows the selected costume's line.</summary>
    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        DefaultFocus.Set(gameObject, BtnON[0], modal: false);
        for (int k = 0; k < BtnON.Length; k++)
        {
            BtnON[k]?.onCustomClick.AddListener(Click_Item);
        }
        BtnClose?.onClick.AddListener(Close);
        UserData? user = UserData.I();
        if (user != null)
        {
            CustumeInfoView(user.selCustume);
        }
    }

    /// <summary>Switches to a tab and refreshes it.</summary>
    public void Init(STATE state)
    {
        Register();
        int s = (int)state;
        mSTATE = state;
        for (int k = 0; k < g_Tap.Length; k++)
        {
            // Hidden first, so a costume tab being left restores the bowman before the next tab shows.
            if (k != s)
            {
                UiKit.SetShown(g_Tap[k], false);
                UiKit.SetShown(g_BtnON[k], false);
            }
        }
        UiKit.SetShown(g_Tap[s], true);
        UiKit.SetShown(g_BtnON[s], true);
        switch (state)
        {
            case STATE._Weapon:
                Weapon? w = g_Tap[0]?.GetComponent<Weapon>();
                w?.Register();
                w?.Init();
                break;
            case STATE._Skill:
                Skill? sk = g_Tap[1]?.GetComponent<Skill>();
                sk?.Register();
                sk?.Init();
                break;
            default:
                g_Tap[2]?.GetComponent<Costume>()?.Init();
                break;
        }
    }

    public void Click_Item(CustomButton cb)
    {
        for (int k = 0; k < BtnON.Length; k++)
        {
            if (ReferenceEquals(BtnON[k], cb))
            {
                Init((STATE)k);
                return;
            }
        }
    }

    /// <summary>Name and bonus line of costume row <paramref name="index"/>.</summary>
    public void CustumeInfoView(int index)
    {
        DCostumeInfo.data? row = DataManager.I().mDCostumeInfo[index];
        if (row == null)
        {
            HomeStage.LogUnknownOnce("costume", index);
            return;
        }
        if (t_CostumeName != null)
        {
            t_CostumeName.text = HomeStage.Text(row.name);
        }
        if (t_Status != null)
        {
            t_Status.text = Util.StringTable("STR_UI_CostumeBuff", row.addCriticalProbability, row.addAvoidProbability);
        }
    }

    /// <summary>Opens the menu on a tab from the home panel; refused while it is already shown.</summary>
    public void Open(STATE state)
    {
        if (IsShown)
        {
            return;
        }
        UiKit.SetShown(mHomePanel?.gameObject, false);
        gameObject.SetActive(true);
        Init(state);
        UIManager.I()?.mMenuAni?.Play(MenuClip);
    }

    /// <summary>Closes the menu: back to the home panel, camera back, and the interstitial count.</summary>
    public void Close()
    {
        if (!IsShown || lastCloseFrame == Time.frameCount)
        {
            return;
        }
        lastCloseFrame = Time.frameCount;
        gameObject.SetActive(false);
        mHomePanel?.Init();
        UIManager.I()?.mMenuAni?.Play(MenuBackClip);
        CountForAd();
    }

    /// <summary>One more menu closing; shows an interstitial when the wave row's count is reached.</summary>
    public static bool CountForAd()
    {
        UserData? user = UserData.I();
        if (user == null)
        {
            return false;
        }
        user.countForAd += 1;
        DWaveInfo.data? row = HomeStage.WaveRowAtMax(user);
        if (row == null || user.countForAd < row.needCountForAd)
        {
            return false;
        }
        ScreenAds.Current.InterstitialShow();
        user.countForAd = 0;
        return true;
    }
}
