using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Shop;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The costume tab of the menu: a horizontally scrolling row with one entry per costume of the table.
/// Previews last until the tab is hidden; hiding it puts the selected costume back on the bowman.
/// </summary>
public sealed class Costume : Behaviour
{
    /// <summary>Distance between the centres of neighbouring entries, in layout units.</summary>
    public const float EntryStep = 345f;
    /// <summary>Scale of an entry (built 360 wide), so three whole ones fit the 1080-unit portrait row.</summary>
    public const float EntryScale = 0.88f;
    /// <summary>Width of an entry as built, before <see cref="EntryScale"/>.</summary>
    public const float EntryWidth = 360f;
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
    private int visibleEntries = 1;
    private int pageTarget = -1;

    /// <summary>Arrow buttons under the row: one entry back, one entry on. Each shows while there is more that way.</summary>
    public Button? BtnPrev;
    public Button? BtnNext;

    /// <summary>How many whole entries the row shows at once.</summary>
    public int VisibleEntries => visibleEntries;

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

    // Once the row is let go and has nearly stopped, it settles on whole entries instead of halving one at an edge;
    // the arrow buttons move it by one entry the same way.
    protected override void LateUpdate()
    {
        ScrollRect? scroll = mScrollRect;
        RectTransform? content = scroll?.content;
        if (scroll == null || content == null)
        {
            return;
        }
        int last = LastFirstEntry();
        if (scroll.isDragging || MathF.Abs(scroll.velocity.X) > 200f)
        {
            pageTarget = -1;
            ShowArrows(FirstInSight(content), last);
            return;
        }
        float x = content.anchoredPosition.X;
        int index = pageTarget >= 0 ? pageTarget : Math.Clamp((int)MathF.Round(-x / EntryStep), 0, last);
        ShowArrows(index, last);
        float target = -index * EntryStep;
        if (MathF.Abs(target - x) < 0.5f)
        {
            if (target != x) content.anchoredPosition = new Vector2(target, content.anchoredPosition.Y);
            pageTarget = -1;
            return;
        }
        scroll.StopMovement();
        float step = 1f - MathF.Exp(-12f * Time.unscaledDeltaTime);
        content.anchoredPosition = new Vector2(x + (target - x) * step, content.anchoredPosition.Y);
    }

    /// <summary>Moves the row by <paramref name="entries"/> whole entries (negative: towards the first).</summary>
    public void Page(int entries)
    {
        RectTransform? content = mScrollRect?.content;
        if (content == null)
        {
            return;
        }
        int from = pageTarget >= 0 ? pageTarget : FirstInSight(content);
        pageTarget = Math.Clamp(from + entries, 0, LastFirstEntry());
        mScrollRect!.StopMovement();
    }

    private int FirstInSight(RectTransform content) => Math.Clamp((int)MathF.Round(-content.anchoredPosition.X / EntryStep), 0, LastFirstEntry());

    private int LastFirstEntry() => Math.Max(0, (itemList?.Count ?? 0) - visibleEntries);

    private void ShowArrows(int index, int last)
    {
        UiKit.SetShown(BtnPrev?.gameObject, index > 0);
        UiKit.SetShown(BtnNext?.gameObject, index < last);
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
            float layoutWidth = 1920f * Screen.width / Math.Max(1, Screen.height);
            // As many whole entries as the row holds, centred; the row then scrolls by whole entries.
            visibleEntries = Math.Clamp((int)((layoutWidth - 20f - EntryStep * EntryScale) / EntryStep) + 1, 1, Math.Max(1, n));
            // The window onto the row is just as wide as those entries, so a neighbour never peeks in at an edge.
            float span = (visibleEntries - 1) * EntryStep + EntryWidth * EntryScale + 20f;
            if (mScrollRect?.viewport is RectTransform view)
            {
                view.anchorMin = new Vector2(0.5f, view.anchorMin.Y);
                view.anchorMax = new Vector2(0.5f, view.anchorMax.Y);
                view.sizeDelta = new Vector2(span, view.sizeDelta.Y);
            }
            else
            {
                span = layoutWidth;
            }
            float firstX = (span - (visibleEntries - 1) * EntryStep) / 2f;
            if (content != null)
            {
                content.sizeDelta = new Vector2(Math.Max(0, n - visibleEntries) * EntryStep, ContentHeight);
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
                clone.transform.localScale = new Vector3(EntryScale, EntryScale, 1f);
                if (clone.transform is RectTransform rt)
                {
                    rt.anchoredPosition = new Vector2(firstX + EntryStep * k, EntryY);
                }
                else
                {
                    clone.transform.localPosition = new Vector3(firstX + EntryStep * k, EntryY, 0f);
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
