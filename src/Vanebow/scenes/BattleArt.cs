using Vanebow.Art;
using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;
using Vanebow.Tables;

namespace Vanebow.Scenes;

/// <summary>
/// The finished looks of the battle: the bowman per costume, the bows and arrows per visual level, every
/// monster kind, projectiles, effects, the gold coin and the HUD pop-ups. Install it with
/// <c>BattleTemplates.Art = new BattleArt()</c> at start-up, before the first scene loads.
/// </summary>
public sealed class BattleArt : IBattleArt
{
    /// <summary>Makes these the battle's looks (call once at start-up, before a battle scene loads).</summary>
    public static void Install() => BattleTemplates.Art = new BattleArt();

    public GameObject Bowman(int costumeId)
    {
        GameObject g = BowmanModels.Build(costumeId);
        g.AddComponent<HitPointFlash>();
        return g;
    }

    public GameObject Bow(int visualLevel) => BowModels.Template(visualLevel);

    public GameObject Arrow(int costumeId, int visualLevel) => ArrowModels.PlayerArrow(costumeId, visualLevel);

    public GameObject Monster(DMonsterInfo.data row)
    {
        // The table decides how a kind attacks; the model's attack clip carries the matching event.
        MonsterAttack attack = row.isProjectileAttack ? MonsterAttack.Ranged
            : row.isSuicideBombing ? MonsterAttack.Suicide
            : MonsterAttack.Melee;
        GameObject g = MonsterModels.Build(row.ID, attack);
        g.AddComponent<HitPointFlash>();
        return g;
    }

    public GameObject Projectile(int monsterId, bool deathRing) =>
        deathRing ? ArrowModels.RingShot(monsterId) : ArrowModels.MonsterShot(monsterId);

    public GameObject Effect(string name) => EffectFactory.Build(name);

    public GameObject GoldCoin() => EffectFactory.GoldCoin();

    public GameObject DamagePopup(string kind, Transform parent)
    {
        var root = new GameObject(kind, parent);
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(460f, 140f);
        var labelObject = new GameObject("Label", root.transform);
        RectTransform lr = labelObject.AddComponent<RectTransform>();
        lr.sizeDelta = new Vector2(460f, 140f);
        Text label = labelObject.AddComponent<Text>();
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.bold = true;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.outlineColor = new Color(0.12f, 0.06f, 0.02f, 0.95f);
        label.outlineDistance = new Vector2(3f, -3f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        float rise = 150f, life = 1.1f, pop = 1.5f, labelX = 0f, coinX = 0f;
        switch (kind)
        {
            case "Miss":
                label.text = "MISS";
                label.fontSize = 58;
                label.color = new Color(0.85f, 0.93f, 1f);
                label.outlineColor = new Color(0.1f, 0.2f, 0.4f, 0.95f);
                rise = 110f;
                break;
            case "CriticalHit":
                label.text = "CRITICAL!";
                label.fontSize = 76;
                label.color = new Color(1f, 0.86f, 0.2f);
                label.outlineColor = new Color(0.55f, 0.08f, 0.02f, 1f);
                pop = 2.1f;
                life = 1.0f;
                break;
            default:
                label.text = "+0";
                label.fontSize = 54;
                label.color = new Color(1f, 0.88f, 0.32f);
                // A coin beside the amount.
                // The amount reads from the coin rightwards, whatever its length.
                label.alignment = TextAnchor.MiddleLeft;
                lr.sizeDelta = new Vector2(240f, 140f);
                // Pinned at its left edge, so its pop grows away from the coin instead of over it.
                lr.pivot = new Vector2(0f, 0.5f);
                labelX = -24f;
                coinX = -58f;
                var icon = new GameObject("Coin", root.transform);
                RectTransform ir = icon.AddComponent<RectTransform>();
                ir.sizeDelta = new Vector2(56f, 56f);
                ir.anchoredPosition = new Vector2(coinX, 0f);
                Image img = icon.AddComponent<Image>();
                img.sprite = UiSprites.Icon(UiIcon.Gold);
                img.raycastTarget = false;
                rise = 130f;
                break;
        }
        AnimationPlayer ani = root.AddComponent<AnimationPlayer>();
        Color c = label.color;
        var b = new AnimationClipBuilder("pop", life, WrapMode.ClampForever)
            .Position("Label", Interpolation.Smooth, (0f, new Vector3(labelX, 0f, 0f)), (0.18f, new Vector3(labelX, rise * 0.35f, 0f)), (life, new Vector3(labelX, rise, 0f)))
            .Scale("Label", Interpolation.Smooth, (0f, new Vector3(pop, pop, 1f)), (0.14f, new Vector3(0.92f, 0.92f, 1f)), (0.24f, Vector3.One), (life, Vector3.One))
            .Color("Label", Interpolation.Linear, (0f, c), (life * 0.65f, c), (life, c.WithAlpha(0f)));
        if (kind != "Miss" && kind != "CriticalHit")
        {
            b.Position("Coin", Interpolation.Smooth, (0f, new Vector3(coinX, 0f, 0f)), (0.18f, new Vector3(coinX, rise * 0.35f, 0f)), (life, new Vector3(coinX, rise, 0f)))
                .Color("Coin", Interpolation.Linear, (0f, Color.White), (life * 0.65f, Color.White), (life, Color.White.WithAlpha(0f)));
        }
        ani.clip = b.Build();
        ani.playAutomatically = true;
        root.SetActive(false);
        return root;
    }
}
