using Vanebow.Art.Ui;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Widgets;

/// <summary>
/// Small builders for the screens made in code: rects, images, labels, buttons, the dimming layer and the
/// window frame, all in the look of <see cref="UiSprites"/>. Sizes are in layout units of the 1920-tall canvas.
/// </summary>
public static class UiKit
{
    /// <summary>Clip name of the pop-in every window plays when it is shown.</summary>
    public const string OpenClip = "WinOpen";

    /// <summary>Clip name of the fade every dimming layer plays when it is shown.</summary>
    public const string DimClip = "DimIn";

    /// <summary>Clip name of the shrink-and-fade a window plays when it closes (the pop-in run backwards).</summary>
    public const string CloseClip = "WinClose";

    /// <summary>Clip name of the fade a dimming layer plays when it is hidden.</summary>
    public const string DimCloseClip = "DimOut";

    /// <summary>Seconds of the close clips: a little quicker than the pop-in, so a closed window is soon out of the way.</summary>
    public const float CloseLength = 0.18f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The localised text of a key; the key itself when the tables are not loaded or lack it.</summary>
    public static string S(string key, params object?[] args)
    {
        DataManager dm = DataManager.I();
        if (!dm.IsLoaded || !dm.mDStringTable.ContainsKey(key))
        {
            return key;
        }
        return Util.StringTable(key, args);
    }

    /// <summary>A root canvas (1920 layout units tall) drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child rect anchored at one point (anchorMin = anchorMax) with the given position and size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? Centre;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A child rect stretched over its parent with the given insets (left, bottom, right, top).</summary>
    public static RectTransform Stretch(Transform parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Centre;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite sprite, Color? color = null, bool raycast = false)
    {
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sprite.hasBorder ? Engine.UI.Image.Type.Sliced : Engine.UI.Image.Type.Simple;
        img.color = color ?? Color.White;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Image(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null) =>
        Image(Rect(parent, name, anchor, position, size), sprite, color);

    public static Image Icon(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float size) =>
        Image(Rect(parent, name, anchor, position, new Vector2(size, size)), UiSprites.Icon(icon));

    /// <summary>A label with the game's outlined lettering.</summary>
    public static Text Label(RectTransform rt, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        t.bold = true;
        if (outline)
        {
            t.outlineColor = UiPalette.TextOutline;
            t.outlineDistance = new Vector2(3f, -3f);
            t.shadowColor = new Color(0f, 0f, 0f, 0.35f);
            t.shadowDistance = new Vector2(0f, -5f);
        }
        return t;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true) =>
        Label(Rect(parent, name, anchor, position, size, PivotFor(alignment)), text, fontSize, color, alignment, outline);

    // A left- or right-aligned label is placed by the edge its text hugs.
    private static Vector2 PivotFor(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => new Vector2(0f, 0.5f),
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => new Vector2(1f, 0.5f),
        _ => Centre,
    };

    /// <summary>A label whose text is the string-table key <paramref name="key"/>, resolved when it starts.</summary>
    public static Text KeyLabel(Transform parent, string name, string key, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        Text t = Label(parent, name, key, fontSize, color, anchor, position, size, alignment, outline);
        t.gameObject.AddComponent<TextAutoInput>().stringID = key;
        t.text = S(key);
        return t;
    }

    /// <summary>A pill button with a caption from the string table.</summary>
    public static CustomButton PillButton(Transform parent, string name, UiButtonStyle style, string captionKey, Vector2 anchor, Vector2 position,
        Vector2 size, UiIcon? icon = null, int fontSize = 56)
    {
        RectTransform rt = Rect(parent, name, anchor, position, size);
        Image face = Image(rt, UiSprites.Button(style), raycast: true);
        CustomButton b = rt.gameObject.AddComponent<CustomButton>();
        b.targetGraphic = face;
        float textLeft = 0f;
        if (icon is UiIcon ic)
        {
            float s = size.Y * 0.62f;
            Icon(rt, "Icon", ic, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.2f + s * 0.5f + 10f, 6f), s);
            textLeft = s + 10f;
        }
        RectTransform cap = Stretch(rt, "Caption", 24f + textLeft, 14f, 24f, 6f);
        Text t = Label(cap, S(captionKey), fontSize, UiPalette.TextLight);
        cap.gameObject.AddComponent<TextAutoInput>().stringID = captionKey;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 24;
        t.resizeTextMaxSize = fontSize;
        return b;
    }

    /// <summary>A round button with an icon on it.</summary>
    public static CustomButton IconButton(Transform parent, string name, UiIcon icon, UiButtonStyle style, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform rt = Rect(parent, name, anchor, position, new Vector2(size, size));
        Image face = Image(rt, UiSprites.RoundButton(style), raycast: true);
        CustomButton b = rt.gameObject.AddComponent<CustomButton>();
        b.targetGraphic = face;
        Icon(rt, "Icon", icon, Centre, new Vector2(0f, size * 0.05f), size * 0.6f);
        return b;
    }

    /// <summary>
    /// A full-screen dimming layer that swallows pointer presses; hidden at first. Windows are built under it,
    /// so showing a window over it follows the window pattern (the parent is the dimming layer).
    /// </summary>
    public static GameObject DimLayer(Transform canvas, string name)
    {
        RectTransform rt = Stretch(canvas, name);
        // A plain colour (no sprite) is the cheapest full-screen quad the renderer has.
        Image img = rt.gameObject.AddComponent<Image>();
        img.raycastTarget = true;
        AddDimFade(rt.gameObject, UiPalette.Dim);
        img.color = UiPalette.Dim;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Gives a dimming layer its fade-in to <paramref name="shown"/>, played on unscaled time each time it is shown,
    /// and the matching fade-out, which plays on a ghost of the layer (the layer itself is hidden at once).
    /// </summary>
    public static void AddDimFade(GameObject dim, Color shown)
    {
        AnimationPlayer anim = dim.AddComponent<AnimationPlayer>();
        anim.updateMode = AnimationUpdateMode.UnscaledTime;
        anim.AddClip(new AnimationClipBuilder(DimClip, 0.18f, WrapMode.ClampForever)
            .Color("", Interpolation.Linear, (0f, shown with { a = 0f }), (0.18f, shown))
            .Build());
        anim.clip = anim.GetClip(DimClip);
        anim.playAutomatically = true;
        dim.AddComponent<CloseAnimation>().clip = new AnimationClipBuilder(DimCloseClip, CloseLength, WrapMode.ClampForever)
            .Color("", Interpolation.Linear, (0f, Color.White), (CloseLength, Color.White with { a = 0f }))
            .Build();
    }

    /// <summary>
    /// A window frame (parchment panel with a title ribbon) centred on <paramref name="parent"/>; it pops in on
    /// unscaled time whenever it is shown. Hidden at first.
    /// </summary>
    public static RectTransform Window(Transform parent, string name, Vector2 size, string? titleKey, UiButtonStyle ribbon = UiButtonStyle.Wood)
    {
        RectTransform rt = Rect(parent, name, Centre, Vector2.Zero, size);
        Image(rt, UiSprites.Panel(UiPanelStyle.Parchment), raycast: true);
        if (titleKey != null)
        {
            RectTransform band = Rect(rt, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(MathF.Min(size.X + 60f, 900f), 150f));
            Image(band, UiSprites.Ribbon(ribbon));
            RectTransform cap = Stretch(band, "Caption", 110f, 36f, 110f, 20f);
            Text t = Label(cap, S(titleKey), 60, UiPalette.TextLight);
            cap.gameObject.AddComponent<TextAutoInput>().stringID = titleKey;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 28;
            t.resizeTextMaxSize = 60;
        }
        AddPopIn(rt.gameObject);
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Gives an object the pop-in clip, played on unscaled time each time it is shown, and the matching close
    /// clip. The object still hides at once when closed (everything that asks whether it is shown sees it gone);
    /// the close plays on a ghost of its last drawn look that presses pass through.
    /// </summary>
    public static void AddPopIn(GameObject go)
    {
        AnimationPlayer anim = go.AddComponent<AnimationPlayer>();
        anim.updateMode = AnimationUpdateMode.UnscaledTime;
        anim.AddClip(new AnimationClipBuilder(OpenClip, 0.24f, WrapMode.ClampForever)
            .Scale("", Interpolation.Smooth, (0f, new Vector3(0.82f, 0.82f, 1f)), (0.14f, new Vector3(1.04f, 1.04f, 1f)), (0.24f, Vector3.One))
            .Build());
        anim.clip = anim.GetClip(OpenClip);
        anim.playAutomatically = true;
        go.AddComponent<CloseAnimation>().clip = WindowCloseClip();
    }

    /// <summary>The pop-in's keys in reverse, quicker, with a fade: a small swell, then down to the pop-in's start size.</summary>
    public static AnimationClip WindowCloseClip() => new AnimationClipBuilder(CloseClip, CloseLength, WrapMode.ClampForever)
        .Scale("", Interpolation.Smooth, (0f, Vector3.One), (0.05f, new Vector3(1.04f, 1.04f, 1f)), (CloseLength, new Vector3(0.82f, 0.82f, 1f)))
        .Color("", Interpolation.Linear, (0f, Color.White), (0.05f, Color.White), (CloseLength, Color.White with { a = 0f }))
        .Build();

    /// <summary>Shows or hides an object, ignoring a missing one.</summary>
    public static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown)
        {
            go.SetActive(shown);
        }
    }
}
