using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop store's confirmation window: the product's name and its localised price over a dimmed
/// game, with buy and cancel. One question at a time; a new question while one is open is answered
/// "no". It lives on its own object that survives scene loads.
/// </summary>
public sealed class DesktopPurchaseDialog : Behaviour, IPurchaseConfirmer
{
    private static DesktopPurchaseDialog? _instance;

    private Action<bool>? pending;
    private GameObject? root;
    private Text? title;
    private Text? price;
    private readonly List<(Text Label, string Key)> labels = new();

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    public static DesktopPurchaseDialog I() => DesktopUi.Persistent(ref _instance, "PurchaseDialog");

    public bool IsOpen => pending is not null;

    /// <summary>The texts on the open window (tests, screenshots).</summary>
    public string TitleText => title?.text ?? "";

    public string PriceText => price?.text ?? "";

    public void Confirm(StoreProduct product, Action<bool> answer)
    {
        if (pending is not null)
        {
            answer(false);
            return;
        }
        Build();
        pending = answer;
        BackKeyClaim.Take(this);
        DesktopText.Relabel(labels);
        title!.text = product.metadata.localizedTitle;
        price!.text = product.metadata.localizedPriceString;
        root!.SetActive(true);
    }

    /// <summary>The buy button.</summary>
    public void PressBuy() => Answer(true);

    /// <summary>The cancel button; the back key does the same.</summary>
    public void PressCancel() => Answer(false);

    protected override void Update()
    {
        if (pending is not null && Input.GetKeyDown(KeyCode.Escape))
        {
            PressCancel();
        }
    }

    protected override void OnDestroy()
    {
        Action<bool>? a = pending;
        pending = null;
        BackKeyClaim.Release(this);
        a?.Invoke(false);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Answer(bool ok)
    {
        Action<bool>? a = pending;
        if (a is null)
        {
            return;
        }
        pending = null;
        BackKeyClaim.Release(this);
        root?.SetActive(false);
        try
        {
            a(ok);
        }
        catch (Exception e)
        {
            Debug.LogError("---Store--- : purchase answer failed: " + e.Message);
        }
    }

    private void Build()
    {
        if (root is not null)
        {
            return;
        }
        Canvas canvas = DesktopUi.MakeCanvas(transform, "PurchaseCanvas", 1100);
        RectTransform dim = DesktopUi.Stretch(canvas.transform, "Dim");
        var shade = new Color(0f, 0f, 0f, 0.7f);
        DesktopUi.Panel(dim, shade);
        // The dim is what opens and closes (the canvas stays up, empty), so the close can play on its way out.
        root = dim.gameObject;
        UiKit.AddDimFade(root, shade);
        RectTransform box = DesktopUi.Place(dim, "Window", new Vector2(0.08f, 0.36f), new Vector2(0.92f, 0.64f), Vector2.Zero, Vector2.Zero);
        UiKit.AddPopIn(box.gameObject);
        DesktopUi.Panel(box, new Color(0.16f, 0.15f, 0.3f, 0.98f));
        RectTransform head = DesktopUi.Place(box, "Header", new Vector2(0f, 0.8f), Vector2.One, Vector2.Zero, Vector2.Zero);
        DesktopUi.Panel(head, new Color(0.3f, 0.28f, 0.62f, 1f), blocksPointer: false);
        labels.Add((DesktopUi.Label(DesktopUi.Stretch(head, "Store"), "", 44, new Color(1f, 0.93f, 0.5f, 1f)), "STR_Desktop_Store_Title"));
        title = DesktopUi.Label(DesktopUi.Place(box, "Title", new Vector2(0.05f, 0.56f), new Vector2(0.95f, 0.78f), Vector2.Zero, Vector2.Zero), "", 56, Color.White);
        price = DesktopUi.Label(DesktopUi.Place(box, "Price", new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.56f), Vector2.Zero, Vector2.Zero), "", 72, new Color(1f, 0.93f, 0f, 1f));
        DesktopUi.MakeButton(DesktopUi.Place(box, "BtnCancel", new Vector2(0.06f, 0.07f), new Vector2(0.46f, 0.3f), Vector2.Zero, Vector2.Zero),
            "", new Color(0.45f, 0.45f, 0.5f, 1f), Color.White, 48, PressCancel, out Text cancel);
        labels.Add((cancel, "STR_StaticUI_Common_Cancel"));
        DesktopUi.MakeButton(DesktopUi.Place(box, "BtnBuy", new Vector2(0.54f, 0.07f), new Vector2(0.94f, 0.3f), Vector2.Zero, Vector2.Zero),
            "", new Color(0.2f, 0.66f, 0.3f, 1f), Color.White, 48, PressBuy, out Text buy);
        labels.Add((buy, "STR_Desktop_Store_Buy"));
        root.SetActive(false);
    }
}
