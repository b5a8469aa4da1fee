using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;

namespace Vanebow.Screens;

/// <summary>One picture of a hint's glyph row: a shape and the label written over it (a string-table key or a literal).</summary>
public readonly record struct HintGlyph(GlyphShape Shape, string Label = "");

/// <summary>One entry of a glyph row: the device parts to use and the string-table key of what they do.</summary>
public sealed record HintItem(HintGlyph[] Glyphs, string CaptionKey);

/// <summary>
/// A hint that follows the device the player used last: its text is the device's own variant of a string-table
/// key (mouse: the key itself; keys: key + "_Keys"; gamepad: key + "_Pad") and under it a row of key caps, mouse or
/// gamepad glyphs with what they do. Switching device while it shows redraws it in the next frame.
/// </summary>
public sealed class InputHint : Behaviour
{
    public const float GlyphSize = 84f;
    public const int CaptionSize = 40;
    private const int GlyphLabelSize = 40;
    private const float Gap = 10f;
    private const float ItemGap = 44f;

    /// <summary>Where the text goes (may be null: a row alone).</summary>
    public Text? text;

    /// <summary>Where the glyph row is built; its children are replaced on every change.</summary>
    public RectTransform? row;

    /// <summary>Row id of the key or button badge on the skill button (no text, no caption).</summary>
    public const string SkillBadge = "SkillBadge";

    /// <summary>Row id of the key or button badge on the pause button.</summary>
    public const string PauseBadge = "PauseBadge";

    private string[] _keys = Array.Empty<string>();
    private InputDevice _shownDevice;
    private bool _shown;

    /// <summary>The base (mouse) keys shown, in order; several are joined by an empty line.</summary>
    public IReadOnlyList<string> Keys => _keys;

    /// <summary>The device the hint shows now.</summary>
    public InputDevice ShownDevice => _shownDevice;

    /// <summary>Shows these base keys for the device used last (at once, not only from the next frame).</summary>
    public void Show(params string[] keys)
    {
        _keys = keys;
        _shown = false;
        Refresh();
    }

    /// <summary>The device's variant of a base key.</summary>
    public static string KeyFor(string baseKey, InputDevice device) => device switch
    {
        InputDevice.Keyboard => baseKey + "_Keys",
        InputDevice.Gamepad => baseKey + "_Pad",
        _ => baseKey,
    };

    /// <summary>The glyph row of a base key on a device (empty when the text alone says it).</summary>
    public static IReadOnlyList<HintItem> Row(string baseKey, InputDevice device)
    {
        var space = new HintGlyph(GlyphShape.Key, "STR_Hint_Key_Space");
        var draw = new[] { new HintGlyph(GlyphShape.PadA, "A"), new HintGlyph(GlyphShape.Trigger, "RT") };
        var stick = new[] { new HintGlyph(GlyphShape.Stick, "L") };
        var mouse = new[] { new HintGlyph(GlyphShape.Mouse) };
        return (baseKey, device) switch
        {
            ("STR_UI_Tutorial_1", InputDevice.Keyboard) => new[]
            {
                new HintItem(new[] { new HintGlyph(GlyphShape.Key, "A"), new HintGlyph(GlyphShape.Key, "D") }, "STR_Hint_Turn"),
                new HintItem(new[] { space }, "STR_Hint_Draw"),
            },
            ("STR_UI_Tutorial_2", InputDevice.Keyboard) => new[]
            {
                new HintItem(new[]
                {
                    new HintGlyph(GlyphShape.Key, "A"), new HintGlyph(GlyphShape.Key, "D"),
                    new HintGlyph(GlyphShape.Key, "←"), new HintGlyph(GlyphShape.Key, "→"),
                }, "STR_Hint_Aim"),
            },
            ("STR_UI_Tutorial_3", InputDevice.Keyboard) => new[] { new HintItem(new[] { space }, "STR_Hint_Loose") },
            ("STR_UI_Tutorial_4", InputDevice.Keyboard) => new[]
            {
                new HintItem(new[] { new HintGlyph(GlyphShape.Key, "P"), new HintGlyph(GlyphShape.Key, "STR_Hint_Key_Esc") }, "STR_Hint_Pause"),
            },
            ("STR_UI_Tutorial_1", InputDevice.Gamepad) => new[] { new HintItem(stick, "STR_Hint_Aim"), new HintItem(draw, "STR_Hint_Draw") },
            ("STR_UI_Tutorial_2", InputDevice.Gamepad) => new[] { new HintItem(stick, "STR_Hint_Aim") },
            ("STR_UI_Tutorial_3", InputDevice.Gamepad) => new[] { new HintItem(draw, "STR_Hint_Loose") },
            ("STR_UI_Tutorial_4", InputDevice.Gamepad) => new[]
            {
                new HintItem(new[] { new HintGlyph(GlyphShape.PadStart, "STR_Hint_Pad_Start") }, "STR_Hint_Pause"),
            },
            ("STR_UI_Tutorial_1", InputDevice.Pointer) => new[] { new HintItem(mouse, "STR_Hint_DragDraw") },
            ("STR_UI_Tutorial_2", InputDevice.Pointer) => new[] { new HintItem(mouse, "STR_Hint_Aim") },
            ("STR_UI_Tutorial_3", InputDevice.Pointer) => new[] { new HintItem(mouse, "STR_Hint_Loose") },
            (SkillBadge, InputDevice.Keyboard) => new[] { new HintItem(new[] { new HintGlyph(GlyphShape.Key, "E") }, "") },
            (SkillBadge, InputDevice.Gamepad) => new[] { new HintItem(new[] { new HintGlyph(GlyphShape.PadY, "Y") }, "") },
            (PauseBadge, InputDevice.Keyboard) => new[] { new HintItem(new[] { new HintGlyph(GlyphShape.Key, "P") }, "") },
            (PauseBadge, InputDevice.Gamepad) => new[] { new HintItem(new[] { new HintGlyph(GlyphShape.PadStart, "STR_Hint_Pad_Start") }, "") },
            _ => Array.Empty<HintItem>(),
        };
    }

    /// <summary>The rows of several base keys joined, each caption once.</summary>
    public static IReadOnlyList<HintItem> Row(IReadOnlyList<string> baseKeys, InputDevice device)
    {
        var items = new List<HintItem>();
        foreach (string k in baseKeys)
        {
            foreach (HintItem item in Row(k, device))
            {
                if (!items.Exists(i => i.CaptionKey == item.CaptionKey))
                {
                    items.Add(item);
                }
            }
        }
        return items;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        InputDevice device = InputActions.LastDevice;
        if (_shown && device == _shownDevice)
        {
            return;
        }
        _shown = true;
        _shownDevice = device;
        if (text != null && _keys.Length > 0)
        {
            var parts = new string[_keys.Length];
            for (int i = 0; i < _keys.Length; i++)
            {
                parts[i] = Util.StringTable(KeyFor(_keys[i], device));
            }
            text.text = string.Join("\n\n", parts);
        }
        if (row != null)
        {
            BuildRow(row, Row(_keys, device));
        }
    }

    /// <summary>Lays the items out centred on one line, shrunk to fit the row's width when they would not.</summary>
    public static void BuildRow(RectTransform row, IReadOnlyList<HintItem> items)
    {
        for (int i = row.childCount - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(row.GetChild(i).gameObject);
        }
        var placed = new List<(RectTransform rt, float width)>();
        float total = 0f;
        foreach (HintItem item in items)
        {
            if (placed.Count > 0) total += ItemGap;
            foreach (HintGlyph g in item.Glyphs)
            {
                (RectTransform rt, float w) = Glyph(row, g);
                placed.Add((rt, w));
                total += w + Gap;
            }
            if (item.CaptionKey.Length == 0)
            {
                total -= Gap;
                continue;
            }
            Text caption = Label(row, "Caption", Util.StringTable(item.CaptionKey), CaptionSize, UiPalette.TextLight);
            caption.outlineColor = UiPalette.TextOutline;
            float cw = caption.preferredWidth + 4f;
            caption.rectTransform.sizeDelta = new Vector2(cw, GlyphSize);
            placed.Add((caption.rectTransform, cw));
            total += cw;
        }
        float width = row.rect.width;
        float scale = width > 0f && total > width ? width / total : 1f;
        float x = -total * 0.5f;
        int n = 0;
        foreach (HintItem item in items)
        {
            if (n > 0) x += ItemGap;
            int parts = item.Glyphs.Length + (item.CaptionKey.Length == 0 ? 0 : 1);
            for (int g = 0; g < parts; g++, n++)
            {
                (RectTransform rt, float w) = placed[n];
                rt.anchoredPosition = new Vector2((x + w * 0.5f) * scale, 0f);
                rt.localScale = new Vector3(scale, scale, 1f);
                x += w + (g < parts - 1 ? Gap : 0f);
            }
        }
    }

    private static (RectTransform, float) Glyph(RectTransform row, HintGlyph g)
    {
        var go = new GameObject("Glyph_" + g.Shape, row);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        Image image = go.AddComponent<Image>();
        image.sprite = UiGlyphs.Of(g.Shape);
        image.raycastTarget = false;
        float w = GlyphSize;
        if (g.Label.Length > 0)
        {
            string label = g.Label.StartsWith("STR_", StringComparison.Ordinal) ? Util.StringTable(g.Label) : g.Label;
            int size = g.Shape == GlyphShape.Trigger ? GlyphLabelSize - 8 : g.Shape == GlyphShape.PadStart ? GlyphLabelSize - 4 : GlyphLabelSize;
            Text t = Label(rt, "Label", label, size, UiGlyphs.LabelColor(g.Shape));
            if (g.Shape is GlyphShape.PadA or GlyphShape.PadB or GlyphShape.PadY or GlyphShape.Stick)
            {
                t.outlineColor = UiPalette.TextOutline;
            }
            // Round parts sit the label on their face, a little above the lip.
            t.rectTransform.anchoredPosition = new Vector2(0f, g.Shape == GlyphShape.Trigger ? -4f : 4f);
            if (UiGlyphs.Sliced(g.Shape))
            {
                w = MathF.Max(GlyphSize, t.preferredWidth + 40f);
                image.type = Image.Type.Sliced;
            }
            t.rectTransform.sizeDelta = new Vector2(w, GlyphSize);
        }
        rt.sizeDelta = new Vector2(w, GlyphSize);
        return (rt, w);
    }

    private static Text Label(Transform parent, string name, string value, int size, Color color)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        Text t = go.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.outlineColor = Color.Clear;
        t.raycastTarget = false;
        rt.sizeDelta = new Vector2(t.preferredWidth + 4f, GlyphSize);
        return t;
    }
}
