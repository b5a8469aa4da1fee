using Vanebow.Engine.UI;

namespace Vanebow.Platform.Desktop;

/// <summary>Small builders for the desktop services' own windows (ad cards, banner, purchase dialog).</summary>
internal static class DesktopUi
{
    /// <summary>
    /// The live instance of a desktop window kept across scene loads: the cached one while it exists, else a new
    /// one on its own UI object.
    /// </summary>
    public static T Persistent<T>(ref T? cached, string objectName) where T : Behaviour, new()
    {
        if (cached != null && cached.IsAlive)
        {
            return cached;
        }
        var go = new GameObject(objectName);
        go.AddComponent<RectTransform>();
        EngineObject.DontDestroyOnLoad(go);
        cached = go.AddComponent<T>();
        return cached;
    }

    public static Canvas MakeCanvas(Transform parent, string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A child rect placed by anchors (0..1 of the parent) and pixel offsets.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name) => Place(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Panel(RectTransform at, Color color, bool blocksPointer = true)
    {
        Image img = at.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = blocksPointer;
        return img;
    }

    public static Text Label(RectTransform at, string text, int size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        Text t = at.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>A filled button with a centred caption.</summary>
    public static Button MakeButton(RectTransform at, string caption, Color fill, Color textColor, int size, Action onClick, out Text label)
    {
        Image img = Panel(at, fill);
        Button b = at.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        label = Label(Stretch(at, "Caption"), caption, size, textColor);
        return b;
    }
}
