using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;

namespace Vanebow.Screens;

/// <summary>
/// Dresses the battle HUD in the game's UI art: the top bar, coin, pause and skill buttons and the timed-skill
/// slots get their panels and icons. Only looks change; the HUD's objects, sizes and behaviour stay as built.
/// </summary>
public static class HudSkin
{
    public static void Apply(UIPlayUI ui)
    {
        if (ui.t_Score != null)
        {
            Transform? top = ui.t_Score.transform.parent;
            Dress(top?.GetComponent<Image>(), UiSprites.Panel(UiPanelStyle.Hud), Color.White);
            Letter(ui.t_Score, UiPalette.TextLight);
        }
        Letter(ui.t_Wave, UiPalette.TextLight);
        Letter(ui.t_Gold, UiPalette.TextGold);
        Letter(ui.t_Combo, UiPalette.TextGold);
        Letter(ui.t_ResumeCount, UiPalette.TextGold);
        Transform? coin = ui.t_Gold?.transform.parent?.Find("Coin");
        Dress(coin?.GetComponent<Image>(), UiSprites.Icon(UiIcon.Gold), Color.White);
        if (coin is RectTransform coinRect)
        {
            coinRect.sizeDelta = new Vector2(72f, 72f);
        }

        if (ui.BtnPause != null)
        {
            Dress(ui.BtnPause.GetComponent<Image>(), UiSprites.RoundButton(UiButtonStyle.Wood), Color.White);
            HideTexts(ui.BtnPause.transform);
            float size = ((RectTransform)ui.BtnPause.transform).sizeDelta.X;
            UiKit.Icon(ui.BtnPause.transform, "Icon", UiIcon.Pause, UiKit.Centre, new Vector2(0f, size * 0.05f), size * 0.58f);
        }

        List<int> skills = UserData.I()?.getSkill ?? new List<int>();
        int firstSkill = skills.Count > 0 ? Min(skills) : 0;
        if (ui.BtnActivateSkill != null)
        {
            Transform b = ui.BtnActivateSkill.transform;
            float size = ((RectTransform)b).sizeDelta.X;
            Dress(b.GetComponent<Image>(), UiSprites.RoundButton(UiButtonStyle.Purple), Color.White);
            // A dim copy of the skill's badge under the cool-down sweep.
            Image under = UiKit.Icon(b, "SkillGlyph", UiSprites.SkillIconOf(firstSkill), UiKit.Centre, new Vector2(0f, size * 0.04f), size * 0.7f);
            under.color = new Color(0.45f, 0.45f, 0.5f, 1f);
            under.transform.SetAsFirstSibling();
            if (ui.i_BtnSkillIconOff != null)
            {
                Dress(ui.i_BtnSkillIconOff, UiSprites.Disc, new Color(0.05f, 0.03f, 0.08f, 0.6f));
                ui.i_BtnSkillIconOff.type = Image.Type.Filled;
                ((RectTransform)ui.i_BtnSkillIconOff.transform).sizeDelta = new Vector2(size * 0.74f, size * 0.74f);
                ((RectTransform)ui.i_BtnSkillIconOff.transform).anchoredPosition = new Vector2(0f, size * 0.04f);
            }
            if (ui.g_BtnSkillIconOn != null)
            {
                Dress(ui.g_BtnSkillIconOn.GetComponent<Image>(), UiSprites.SkillIcon(firstSkill), Color.White);
                HideTexts(ui.g_BtnSkillIconOn.transform);
                var ready = (RectTransform)ui.g_BtnSkillIconOn.transform;
                ready.sizeDelta = new Vector2(size * 0.74f, size * 0.74f);
                ready.anchoredPosition = new Vector2(0f, size * 0.04f);
            }
        }

        // Slot i shows the i-th unlocked timed part (odd ids, ascending).
        int slot = 0;
        var sorted = new List<int>(skills);
        sorted.Sort();
        for (int k = 0; k < sorted.Count && slot < ui.i_SkillIconOn.Length; k++)
        {
            if ((sorted[k] & 1) == 0)
            {
                continue;
            }
            Sprite icon = UiSprites.SkillIcon(sorted[k]);
            Dress(ui.i_SkillIconOn[slot], icon, Color.White);
            if (slot < ui.i_SkillIconOff.Length)
            {
                Dress(ui.i_SkillIconOff[slot], icon, new Color(0.4f, 0.4f, 0.45f, 0.9f));
            }
            if (slot < ui.g_SkillTimerOnEff.Length && ui.g_SkillTimerOnEff[slot] != null)
            {
                (Color glow, _) = UiPalette.Skill(sorted[k]);
                Dress(ui.g_SkillTimerOnEff[slot].GetComponent<Image>(), UiSprites.Glow, glow.WithAlpha(0.8f));
            }
            if (slot < ui.t_SkillCount.Length)
            {
                Letter(ui.t_SkillCount[slot], UiPalette.TextLight);
            }
            slot++;
        }
    }

    private static int Min(List<int> values)
    {
        int m = int.MaxValue;
        for (int i = 0; i < values.Count; i++)
        {
            m = Math.Min(m, values[i]);
        }
        return m;
    }

    private static void Dress(Image? img, Sprite sprite, Color color)
    {
        if (img == null)
        {
            return;
        }
        img.sprite = sprite;
        img.type = sprite.hasBorder ? Image.Type.Sliced : Image.Type.Simple;
        img.color = color;
    }

    private static void Letter(Text? t, Color color)
    {
        if (t == null)
        {
            return;
        }
        t.color = color;
        t.bold = true;
        t.outlineColor = UiPalette.TextOutline;
        t.outlineDistance = new Vector2(3f, -3f);
        t.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        t.shadowDistance = new Vector2(0f, -5f);
    }

    private static void HideTexts(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (child.GetComponent<Text>() != null)
            {
                child.SetActive(false);
            }
        }
    }
}
