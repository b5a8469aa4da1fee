using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Shop;
using Vanebow.Tables;

namespace Vanebow.Progression;

/// <summary>
/// The costume tab of the menu: a horizontally scrolling row with one entry per costume of the table.
/// Previews last until the tab is hidden; hiding it puts the selected costume back on the bowman.
/// </summary>
public sealed class Costume : Behaviour
{
    public const float EntryStep = 390f;
    public const float FirstEntryX = 220f;
    public const float EntryY = -310f;
    public const float ContentHeight = 620f;

    public CostumeItem? orgCostumeItem;
    public List<CostumeItem>? itemList;
    public ScrollRect? mScrollRect;

    /// <summary>The menu showing the costume line.</summary>
    public MenuPanel? menu;

    /// <summary>Costume id being previewed, 0 when none.</summary>
    public int previewing;

    private bool hooked;

    protected override void OnEnable()
    {
        if (!hooked)
        {
            hooked = true;
            InAppPurchaser.Initialized += OnStoreReady;
        }
    }

    protected override void OnDisable()
    {
        // Hidden by a tab switch or the menu closing: undo a preview.
        if (hooked)
        {
            hooked = false;
            InAppPurchaser.Initialized -= OnStoreReady;
        }
        UserData? user = UserData.I();
        MenuPanel? m = Menu;
        // Leaving the scene hides the tab too; nothing to restore then.
        if (user == null || m == null || !IsAlive || SceneManager.IsLoadPending)
        {
            return;
        }
        m.CustumeInfoView(user.selCustume);
        if (previewing != 0 && previewing != user.selCustume || HomeStage.Character() == null)
        {
            HomeStage.ReplaceCharacter(user.selCustume - 1, true);
        }
        previewing = 0;
    }

    public MenuPanel? Menu => menu != null && menu.IsAlive ? menu : MenuPanel.Current;

    private void OnStoreReady()
    {
        if (gameObject.activeInHierarchy)
        {
            PriceLoading();
        }
    }

    /// <summary>Builds the row the first time, refreshes it afterwards.</summary>
    public void Init()
    {
        DataManager dm = DataManager.I();
        if (itemList == null)
        {
            if (orgCostumeItem == null)
            {
                return;
            }
            int n = dm.mDCostumeInfo.mData.Count;
            RectTransform? content = mScrollRect?.content;
            if (content != null)
            {
                float layoutWidth = 1920f * Screen.width / Math.Max(1, Screen.height);
                content.sizeDelta = new Vector2(EntryStep * n - layoutWidth + 60f, ContentHeight);
            }
            orgCostumeItem.gameObject.SetActive(false);
            itemList = new List<CostumeItem>();
            int k = 0;
            foreach (DCostumeInfo.data row in dm.mDCostumeInfo.mData.Values)
            {
                GameObject clone = Instantiate(orgCostumeItem.gameObject, orgCostumeItem.transform.parent);
                clone.name = "CostumeItem" + row.ID;
                clone.SetActive(true);
                CostumeItem item = clone.GetComponent<CostumeItem>()!;
                item.owner = this;
                item.Init(row);
                clone.transform.localScale = Vector3.One;
                if (clone.transform is RectTransform rt)
                {
                    rt.anchoredPosition = new Vector2(FirstEntryX + EntryStep * k, EntryY);
                }
                else
                {
                    clone.transform.localPosition = new Vector3(FirstEntryX + EntryStep * k, EntryY, 0f);
                }
                itemList.Add(item);
                k++;
            }
            return;
        }
        for (int i = 0; i < itemList.Count; i++)
        {
            CostumeItem item = itemList[i];
            if (item.info != null)
            {
                item.Init(item.info);
            }
        }
    }

    /// <summary>Clears the selected look of the entry of the selected costume.</summary>
    public void DelSel()
    {
        UserData? user = UserData.I();
        if (user == null || itemList == null)
        {
            return;
        }
        foreach (CostumeItem item in itemList)
        {
            if (item.info != null && item.info.ID == user.selCustume)
            {
                UiKit.SetShown(item.g_Selected, false);
                item.SelectOnoff(false);
                UiKit.SetShown(item.BtnSelect?.gameObject, true);
            }
        }
    }

    /// <summary>Refreshes every entry's price (the store became ready).</summary>
    public void PriceLoading()
    {
        if (itemList == null)
        {
            return;
        }
        foreach (CostumeItem item in itemList)
        {
            item.PriceLoading();
        }
    }
}
