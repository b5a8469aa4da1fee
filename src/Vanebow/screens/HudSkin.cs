using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;

namespace Vanebow.Screens;

/// <summary>
/// Finishes the battle HUD's look with what depends on the profile: the badges of the unlocked skill parts on
/// the skill button and the timed-skill slots, the top bar panel and outlined lettering. Only looks change;
/// the HUD's objects, sizes and behaviour stay as built.
/// </summary>
public static class HudSkin
{
    public static void Apply(UIPlayUI ui)
    {
        if (ui.t_Score != null)
        {
            Transform? top = ui.t_Score.transform.parent;
            Dress(top?.GetComponent<Image>(), UiSprites.Panel(UiPanelStyle.Hud), Color.White);
        }
        Letter(ui.t_Score, UiPalette.TextLight);
        Letter(ui.t_Wave, UiPalette.TextLight);
        Letter(ui.t_Gold, UiPalette.TextGold);
        Letter(ui.t_Combo, UiPalette.TextGold);
        Letter(ui.t_ResumeCount, UiPalette.TextGold);
        Letter(ui.BtnActivateSkill?.transform.Find("t_CoolCount")?.GetComponent<Text>(), UiPalette.TextLight);

        // The ready face of the skill button carries the badge of the first unlocked part.
        List<int> skills = UserData.I()?.getSkill ?? new List<int>();
        if (skills.Count > 0)
        {
            Image? badge = ui.g_BtnSkillIconOn?.transform.Find("Icon")?.GetComponent<Image>();
            Dress(badge, UiSprites.SkillIcon(Min(skills)), Color.White);
            Image? greyed = ui.BtnActivateSkill?.transform.Find("CoolFace")?.Find("Icon")?.GetComponent<Image>();
            Dress(greyed, UiSprites.SkillIcon(Min(skills)), new Color(0.72f, 0.72f, 0.78f, 1f));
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

}
