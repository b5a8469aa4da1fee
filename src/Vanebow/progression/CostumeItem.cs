using System.Globalization;
using Vanebow.Art;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Shop;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// One costume of the costume tab: its icon and name, a preview button, and Buy (through the store) or
/// Select (owned) or the selected marker.
/// </summary>
public sealed class CostumeItem : Behaviour
{
    public static readonly Color IconOn = new(1f, 1f, 1f, 1f);
    public static readonly Color IconOff = new(1f, 1f, 1f, 0.5f);
    public static readonly Color BaseLineOn = new(1f, 0.93f, 0f, 1f);
    public static readonly Color BaseLineOff = new(0.41f, 0.39f, 0.74f, 1f);
    public static readonly Color NameOn = new(1f, 1f, 1f, 1f);
    public static readonly Color NameOff = new(0.63f, 0.61f, 1f, 1f);

    public Text? t_name;
    public Image? i_Icon;
    public Image? i_BaseLine;
    public Button? BtnView;
    public Button? BtnBuy;
    public Button? BtnSelect;
    public GameObject? g_Selected;
    public Text? t_price;
    public DCostumeInfo.data? info;

    /// <summary>The portrait's backing, in the costume's colour.</summary>
    public Image? i_Back;

    /// <summary>The tab this entry belongs to.</summary>
    public Costume? owner;

    private bool registered;
    private int lastBuyFrame = -1;

    protected override void Start() => Register();

    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        BtnBuy?.onClick.AddListener(Buy);
        BtnSelect?.onClick.AddListener(Select);
        BtnView?.onClick.AddListener(View);
    }

    /// <summary>Binds the entry to a costume row and shows whether it is owned and selected.</summary>
    public void Init(DCostumeInfo.data _info)
    {
        Register();
        info = _info;
        if (i_Icon != null)
        {
            i_Icon.sprite = IconOf(_info.ID) ?? CostumePortrait.For(_info.ID);
        }
        if (i_Back != null)
        {
            i_Back.color = Color.Lerp(CharacterParts.ForCostume(_info.ID).Tunic, Color.White, 0.25f);
        }
        if (t_name != null)
        {
            t_name.text = HomeStage.Text(_info.name);
        }
        if (!string.IsNullOrEmpty(_info.needInAppPurchaseID))
        {
            PriceLoading();
        }
        UiKit.SetShown(BtnBuy?.gameObject, false);
        UiKit.SetShown(BtnSelect?.gameObject, false);
        UiKit.SetShown(g_Selected, false);
        UserData? user = UserData.I();
        bool owned = user != null && user.getCustume.Contains(_info.ID);
        if (owned && user!.selCustume == _info.ID)
        {
            UiKit.SetShown(g_Selected, true);
            SelectOnoff(true);
            return;
        }
        if (owned)
        {
            UiKit.SetShown(BtnSelect?.gameObject, true);
        }
        else
        {
            UiKit.SetShown(BtnBuy?.gameObject, true);
        }
        SelectOnoff(false);
    }

    // The holder's icon when it has one, else the painted portrait.
    private static Sprite? IconOf(int id)
    {
        List<Sprite> icons = ResourceCon.I().IconCoustume;
        return id >= 1 && id <= icons.Count ? icons[id - 1] : null;
    }

    /// <summary>The selected or not-selected colours.</summary>
    public void SelectOnoff(bool b_on)
    {
        if (i_Icon != null)
        {
            i_Icon.color = b_on ? IconOn : IconOff;
        }
        if (i_BaseLine != null)
        {
            i_BaseLine.color = b_on ? BaseLineOn : BaseLineOff;
        }
        if (t_name != null)
        {
            t_name.color = b_on ? NameOn : NameOff;
        }
    }

    /// <summary>The store's price when the store is ready, otherwise the default price text.</summary>
    public void PriceLoading()
    {
        if (info == null || string.IsNullOrEmpty(info.needInAppPurchaseID) || t_price == null)
        {
            return;
        }
        string price = InAppPurchaser.IsInitialized() ? InAppPurchaser.I().PriceString(info.needInAppPurchaseID) : "";
        t_price.text = price.Length > 0 ? price : Util.StringTable("STR_InAppPurchaseDefaultPrice_Costume");
    }

    /// <summary>Buys the costume through the store; without a ready store the player is told so.</summary>
    public void Buy()
    {
        UserData? user = UserData.I();
        // Owned already (a purchase that just completed), or a second tap of the same frame: never buy twice.
        if (info == null || user == null || user.getCustume.Contains(info.ID) || lastBuyFrame == Time.frameCount)
        {
            return;
        }
        lastBuyFrame = Time.frameCount;
        if (string.IsNullOrEmpty(info.needInAppPurchaseID))
        {
            // A costume without a product cannot be sold; owning it comes with the profile.
            Debug.LogWarning("---Costume--- : costume " + info.ID.ToString(CultureInfo.InvariantCulture) + " has no store product");
            return;
        }
        if (InAppPurchaser.IsInitialized())
        {
            InAppPurchaser.I().BuyProductID(AppPurchaser, info.needInAppPurchaseID);
        }
        else
        {
            UIManager.I()?.mOKWin?.Birth(Util.StringTable("STR_Msg_NoInAppPurchaseIntoNoNetwork"), null);
        }
    }

    /// <summary>The store reported the purchase: the costume is owned (saved at once), not yet selected.</summary>
    public void AppPurchaser()
    {
        UserData? user = UserData.I();
        if (info == null || user == null)
        {
            return;
        }
        if (!user.getCustume.Contains(info.ID))
        {
            user.getCustume.Add(info.ID);
        }
        string key = "Custume" + info.ID.ToString(CultureInfo.InvariantCulture);
        Debug.Log(key);
        SecurePrefs.SetString(key, "true");
        SecurePrefs.Save();
        Init(info);
        SoundManager.I().Play(SoundManager.Sound._ui_purchase, false);
    }

    /// <summary>Wears the owned costume: saved, marked, and put on the home screen's bowman.</summary>
    public void Select()
    {
        UserData? user = UserData.I();
        if (info == null || user == null || !user.getCustume.Contains(info.ID))
        {
            return;
        }
        owner?.DelSel();
        user.selCustume = info.ID;
        SecurePrefs.SetInt("selCustume", info.ID);
        SecurePrefs.Save();
        Init(info);
        (owner?.Menu ?? MenuPanel.Current)?.CustumeInfoView(info.ID);
        HomeStage.ReplaceCharacter(info.ID - 1, false);
    }

    /// <summary>Tries the costume on the home screen's bowman; nothing is stored.</summary>
    public void View()
    {
        if (info == null)
        {
            return;
        }
        (owner?.Menu ?? MenuPanel.Current)?.CustumeInfoView(info.ID);
        HomeStage.ReplaceCharacter(info.ID - 1, false);
        if (owner != null)
        {
            owner.previewing = info.ID;
        }
    }
}
