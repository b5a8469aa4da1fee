namespace Vanebow.Engine.Rendering;

/// <summary>A directional light (the sun); it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_lights = new();

    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 0.9f;

    /// <summary>Darkness of the blob shadows under objects, 0 to 1.</summary>
    public float shadowStrength { get; set; } = 0.5f;

    /// <summary>Unit vector the light travels along (world space).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The first enabled light in the loaded scenes, or null.</summary>
    public static Light? main
    {
        get
        {
            for (int i = s_lights.Count - 1; i >= 0; i--)
            {
                if (!s_lights[i].IsAlive) s_lights.RemoveAt(i);
            }
            for (int i = 0; i < s_lights.Count; i++)
            {
                var l = s_lights[i];
                if (l.isActiveAndEnabled && Camera.IsInWorld(l.gameObject)) return l;
            }
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (!s_lights.Contains(this)) s_lights.Add(this);
    }

    protected override void OnDisable() => s_lights.Remove(this);
}
