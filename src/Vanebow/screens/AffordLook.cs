using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;

namespace Vanebow.Screens;

/// <summary>
/// The look of a button that spends gold: its own face while the player has the price, a grey face with the
/// price in red while not. The button still answers a press (the game then offers gold for a video); only the
/// look follows the gold, which it rereads every frame, so gold won while the window is open shows at once.
/// </summary>
public sealed class AffordLook : Behaviour
{
    public Text? price;
    public int cost = -1;

    private Image? face;
    private Sprite? normalFace;
    private Color normalPrice;
    private int shown = -1;

    /// <summary>The look of <paramref name="button"/>, made on first use; <paramref name="cost"/> below 0 means free.</summary>
    public static AffordLook Set(Button button, Text? price, int cost)
    {
        AffordLook look = button.GetComponent<AffordLook>() ?? button.gameObject.AddComponent<AffordLook>();
        if (look.face == null)
        {
            look.face = button.targetGraphic as Image ?? button.GetComponent<Image>();
            look.normalFace = look.face?.sprite;
            look.price = price;
            look.normalPrice = price != null ? price.color : Color.White;
        }
        look.cost = cost;
        look.Refresh();
        return look;
    }

    /// <summary>Whether the profile holds the price now.</summary>
    public bool Affordable => cost < 0 || (UserData.I()?.gold ?? 0) >= cost;

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int now = Affordable ? 1 : 0;
        if (now == shown)
        {
            return;
        }
        shown = now;
        if (face != null)
        {
            face.sprite = now == 1 ? normalFace : UiSprites.Button(UiButtonStyle.Gray);
        }
        if (price != null)
        {
            price.color = now == 1 ? normalPrice : UiPalette.TextRed;
        }
    }
}
