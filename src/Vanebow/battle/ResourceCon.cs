using System.Globalization;
using Vanebow.Engine.UI;

namespace Vanebow.Battle;

/// <summary>
/// The long-lived holder of the templates and sprites picked by index: costume models, arrow looks and their
/// hit effects, skill icons and the few effects every battle shares. Lists are indexed by id − 1.
/// </summary>
public sealed class ResourceCon : Behaviour
{
    /// <summary>Arrow looks of one costume, one per weapon visual level.</summary>
    public sealed class ArrowData
    {
        public List<GameObject> data = new();
    }

    /// <summary>Name of the resource template the holder is built from when no scene holds one.</summary>
    public const string TemplateName = "ResourceCon";

    private static ResourceCon? _instance;

    public List<Sprite> IconSkill = new();
    public List<Sprite> IconCoustume = new();
    public List<GameObject> g_Coustume = new();
    public List<ArrowData> g_ArrowBullet = new();
    public List<ArrowData> g_ArrowHiEfft = new();
    public GameObject? g_EnemyeffExclamation;
    public GameObject? g_EnemyeffQuestion;
    public GameObject? g_critical_hit01;
    public GameObject? g_coin_drop02;
    public GameObject? g_Arrow_normal_fire01;

    private bool duplicate;

    /// <summary>The holder: the one alive, else one built from the "ResourceCon" template.</summary>
    public static ResourceCon I()
    {
        if (_instance != null && !_instance.duplicate)
        {
            return _instance;
        }
        foreach (ResourceCon r in FindObjectsOfType<ResourceCon>(true))
        {
            if (!r.duplicate)
            {
                _instance = r;
                return r;
            }
        }
        GameObject? template = Resources.LoadTemplate(TemplateName);
        GameObject go = template != null ? Instantiate(template) : new GameObject(TemplateName);
        go.name = TemplateName;
        ResourceCon? made = go.GetComponent<ResourceCon>() ?? go.AddComponent<ResourceCon>();
        _instance = made;
        return made;
    }

    protected override void Awake()
    {
        int alive = 0;
        foreach (ResourceCon r in FindObjectsOfType<ResourceCon>(true))
        {
            if (!r.duplicate)
            {
                alive++;
            }
        }
        if (alive > 1)
        {
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Drops the cached holder (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    public GameObject? CostumeModel(int costumeId) => At(g_Coustume, costumeId, "bowman model");

    public Sprite? SkillIcon(int skillId) => skillId >= 1 && skillId <= IconSkill.Count ? IconSkill[skillId - 1] : null;

    public GameObject? ArrowTemplate(int costumeId, int visualLevel) => Look(g_ArrowBullet, costumeId, visualLevel, "arrow");

    public GameObject? ArrowHitEffect(int costumeId, int visualLevel) => Look(g_ArrowHiEfft, costumeId, visualLevel, "arrow hit effect");

    // Each look that is missing is named once; a shot asks for its look every time.
    private readonly HashSet<string> reportedMisses = new();

    // A costume or level beyond the lists falls back to the nearest existing look rather than failing the shot.
    private GameObject? Look(List<ArrowData> list, int costumeId, int visualLevel, string what)
    {
        if (list.Count == 0)
        {
            return null;
        }
        int c = Mathf.Clamp(costumeId, 1, list.Count);
        if (c != costumeId)
        {
            ReportMiss(what + " of costume " + costumeId.ToString(CultureInfo.InvariantCulture), "costume " + c.ToString(CultureInfo.InvariantCulture));
        }
        ArrowData d = list[c - 1];
        if (d.data.Count == 0)
        {
            return null;
        }
        int v = Mathf.Clamp(visualLevel, 1, d.data.Count);
        if (v != visualLevel)
        {
            ReportMiss(what + " of visual level " + visualLevel.ToString(CultureInfo.InvariantCulture) + " (costume " + c.ToString(CultureInfo.InvariantCulture) + ")",
                "visual level " + v.ToString(CultureInfo.InvariantCulture));
        }
        return d.data[v - 1];
    }

    private GameObject? At(List<GameObject> list, int id, string what)
    {
        if (list.Count == 0)
        {
            return null;
        }
        int c = Mathf.Clamp(id, 1, list.Count);
        if (c != id)
        {
            ReportMiss(what + " of costume " + id.ToString(CultureInfo.InvariantCulture), "costume " + c.ToString(CultureInfo.InvariantCulture));
        }
        return list[c - 1];
    }

    private void ReportMiss(string missing, string used)
    {
        if (reportedMisses.Add(missing))
        {
            Debug.LogWarning("no " + missing + "; the nearest, that of " + used + ", is shown");
        }
    }
}
