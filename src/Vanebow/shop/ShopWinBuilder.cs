/*
 * Assembles the two gold windows from nested rectangles: Place makes a rectangle, Fill gives it an
 * image, Skin gives that image its sprite, and Label and Key add the text. BuildShop reads the
 * shop rows through DataManager, so the tables must be loaded before it runs. Each builder hangs
 * its window under a Dim layer, hands the controls to the window component through its fields and
 * returns that component with both objects switched off. The class keeps no state, so a second
 * call makes a second set of objects.
 */
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Shop;

/// <summary>
/// Builds the shop and ad-gold windows in code under a dimming layer: the home screen puts them on its
/// canvas and opens them with <c>Birth</c>. Both start hidden.
/// </summary>
public static class ShopWinBuilder
{

    /// <summary>The gold shop with one slot per shop-table row.</summary>
    public static ShopWin BuildShop(Transform canvas)
    {
        // The store controller lives with the home screen from its start: prices, restores and
        // purchases the last run left unfinished do not wait for the shop to be opened.
        InAppPurchaser.I();
        RectTransform dim = Dim(canvas, "ShopDim");
        RectTransform win = Place(dim, "ShopWin", new Vector2(0.04f, 0.12f), new Vector2(0.96f, 0.88f));
        // This image takes raycasts, so a click between the controls stops at the window instead
        // of reaching the dim layer behind it. White leaves the sprite's own colours unchanged.
        Skin(Fill(win, Color.White), UiSprites.Panel(UiPanelStyle.Wood));
        RectTransform head = Place(win, "Header", new Vector2(0f, 0.9f), Vector2.One);
        Skin(Fill(head, Color.White, false), UiSprites.Panel(UiPanelStyle.Gold));
        Key(Label(Place(head, "Title", Vector2.Zero, Vector2.One), "", 64, UiPalette.TextDark), "STR_StaticUI_Shop_Title");

        ShopWin shop = win.gameObject.AddComponent<ShopWin>();
        // The three arrays share one index, the row's position in the table's enumeration. Index k
        // is therefore the k-th row, shown in the object named "Slot" + (k + 1), and not the row's
        // key.
        int n = DataManager.I().mDShopInfo.mData.Count;
        var buttons = new CustomButton[n];
        var prices = new Text[n];
        var names = new Text[n];
        int k = 0;
        foreach (DShopInfo.data row in DataManager.I().mDShopInfo.mData.Values)
        {
            // Two columns, filled left to right and then down. For k = 3, col and line are both 1,
            // so the slot spans 0.52 to 0.96 across and 0.35 to 0.60 up the window. Six rows fill
            // the grid: the sixth ends at 0.08, the top edge of the close button, and a seventh
            // would start at 0.06.
            int col = k % 2;
            int line = k / 2;
            float x0 = 0.04f + col * 0.48f;
            float y1 = 0.87f - line * 0.27f;
            RectTransform slot = Place(win, "Slot" + (k + 1), new Vector2(x0, y1 - 0.25f), new Vector2(x0 + 0.44f, y1));
            Skin(Fill(slot, Color.White, false), UiSprites.Panel(UiPanelStyle.Slot));
            names[k] = Label(Place(slot, "Name", new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.97f)), "", 40, UiPalette.TextDark);
            // Formatted once, at build time, with the digit grouping of the current culture; the
            // text object is not handed to the window.
            Text amount = Label(Place(slot, "Gold", new Vector2(0.05f, 0.42f), new Vector2(0.95f, 0.72f)),
                row.rewardGold.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), 60, UiPalette.TextGold);
            amount.outlineColor = UiPalette.TextOutline;
            RectTransform btn = Place(slot, "BtnBuy", new Vector2(0.1f, 0.06f), new Vector2(0.9f, 0.36f));
            Image img = Skin(Fill(btn, Color.White), UiSprites.Button(row.isWatchAdWhenAcquire ? UiButtonStyle.Purple : UiButtonStyle.Green));
            buttons[k] = btn.gameObject.AddComponent<CustomButton>();
            buttons[k].targetGraphic = img;
            prices[k] = Label(Place(btn, "Price", Vector2.Zero, Vector2.One), "", 44, Color.White);
            // An advertisement row has a fixed caption from the string table. Other rows leave
            // this text empty here, and the window receives it through its rewardGold array.
            if (row.isWatchAdWhenAcquire)
            {
                Key(prices[k], "STR_StaticUI_Shop_WatchAd");
            }
            // Made once, for the first advertisement row, but as wide as both columns. It hides a
            // second such row only if that row shares the same line of the grid, so the order of
            // the table rows matters.
            if (row.isWatchAdWhenAcquire && shop.g_BtnBuy_Dis is null)
            {
                // The cover lies over the whole advertisement row while the shared cool-down runs.
                RectTransform cover = Place(win, "BtnBuy_Dis", new Vector2(0.04f, y1 - 0.25f), new Vector2(0.96f, y1));
                // Fill leaves raycasts on by default, so an active cover also takes the clicks
                // meant for the buttons under it.
                Fill(cover, new Color(0f, 0f, 0f, 0.72f));
                shop.t_CoolTime = Label(Place(cover, "CoolTime", Vector2.Zero, Vector2.One), "", 72, Color.White);
                shop.g_BtnBuy_Dis = cover.gameObject;
                cover.gameObject.SetActive(false);
            }
            k++;
        }
        shop.BtnBuy = buttons;
        // Despite its name, rewardGold gets the captions of the buy buttons, not the gold amounts.
        shop.rewardGold = prices;
        shop.GoodslName = names;
        // Keep the cover above the slots it hides.
        shop.g_BtnBuy_Dis?.transform.SetAsLastSibling();

        RectTransform close = Place(win, "BtnClose", new Vector2(0.3f, 0.02f), new Vector2(0.7f, 0.08f));
        Image ci = Skin(Fill(close, Color.White), UiSprites.Button(UiButtonStyle.Gray));
        shop.BtnClose = close.gameObject.AddComponent<Button>();
        shop.BtnClose.targetGraphic = ci;
        Key(Label(Place(close, "Caption", Vector2.Zero, Vector2.One), "", 44, UiPalette.TextDark), "STR_StaticUI_Common_Close");

        // The window and its dim parent are both switched off, so both must be active before
        // anything shows.
        UiKit.AddPopIn(win.gameObject);
        win.gameObject.SetActive(false);
        dim.gameObject.SetActive(false);
        return shop;
    }

    /// <summary>The ad-gold offer.</summary>
    public static LackGoldWin BuildLackGold(Transform canvas)
    {
        RectTransform dim = Dim(canvas, "LackGoldDim");
        RectTransform win = Place(dim, "LackGoldWin", new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f));
        Skin(Fill(win, Color.White), UiSprites.Panel(UiPanelStyle.Wood));
        LackGoldWin w = win.gameObject.AddComponent<LackGoldWin>();
        // The explanation and the amount start empty; only the button captions are set from the
        // string table here.
        w.t_Expian = Label(Place(win, "Explain", new Vector2(0.08f, 0.55f), new Vector2(0.92f, 0.92f)), "", 44, UiPalette.TextLight);
        w.t_Gold = Label(Place(win, "Gold", new Vector2(0.05f, 0.35f), new Vector2(0.95f, 0.55f)), "", 72, UiPalette.TextGold);
        w.t_Gold.outlineColor = UiPalette.TextOutline;
        RectTransform no = Place(win, "BtnNo", new Vector2(0.06f, 0.06f), new Vector2(0.46f, 0.28f));
        w.BtnNo = no.gameObject.AddComponent<Button>();
        w.BtnNo.targetGraphic = Skin(Fill(no, Color.White), UiSprites.Button(UiButtonStyle.Gray));
        Key(Label(Place(no, "Caption", Vector2.Zero, Vector2.One), "", 44, UiPalette.TextDark), "STR_StaticUI_Common_No");
        RectTransform yes = Place(win, "BtnYes", new Vector2(0.54f, 0.06f), new Vector2(0.94f, 0.28f));
        w.BtnYes = yes.gameObject.AddComponent<Button>();
        w.BtnYes.targetGraphic = Skin(Fill(yes, Color.White), UiSprites.Button(UiButtonStyle.Green));
        Key(Label(Place(yes, "Caption", Vector2.Zero, Vector2.One), "", 44, Color.White), "STR_StaticUI_Shop_WatchAd");
        UiKit.AddPopIn(win.gameObject);
        win.gameObject.SetActive(false);
        dim.gameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Stretches over the whole canvas and is the parent of its window, so switching it off hides
    /// the window too. Its image takes raycasts and so blocks the screen beneath. The same shade
    /// goes to the image and to the fade.
    /// </summary>
    private static RectTransform Dim(Transform canvas, string name)
    {
        RectTransform dim = Place(canvas, name, Vector2.Zero, Vector2.One);
        var shade = new Color(0f, 0f, 0f, 0.6f);
        Fill(dim, shade);
        UiKit.AddDimFade(dim.gameObject, shade);
        return dim;
    }

    /// <summary>
    /// Anchors are fractions of the parent, and with zero offsets the edges lie exactly on them. In
    /// a parent 1000 units wide, 0.04 to 0.96 gives a rectangle from 40 to 960 that follows the
    /// parent when it resizes.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    private static Image Fill(RectTransform at, Color c, bool raycast = true)
    {
        Image img = at.gameObject.AddComponent<Image>();
        img.color = c;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Sliced drawing keeps the sprite's borders at their size while the middle stretches, so one
    /// panel sprite suits many shapes. Returning the same image lets the call be used directly as a
    /// button's targetGraphic.
    /// </summary>
    private static Image Skin(Image img, Sprite sprite)
    {
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        return img;
    }

    // A caption from the string table, resolved now and again by its TextAutoInput when the scene starts.
    private static Text Key(Text t, string key)
    {
        t.text = UiKit.S(key);
        t.gameObject.AddComponent<TextAutoInput>().stringID = key;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 24;
        // The size given to Label becomes the upper limit, so Label has to run first. A 44-point
        // caption may shrink to 24 to fit its rectangle but never grows past 44.
        t.resizeTextMaxSize = t.fontSize;
        return t;
    }

    /// <summary>
    /// Text ignores raycasts, so a caption lying over a button does not swallow its clicks.
    /// </summary>
    private static Text Label(RectTransform at, string text, int size, Color c)
    {
        Text t = at.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }
}
