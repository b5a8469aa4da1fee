namespace Vanebow.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient. Scenes set these when they build.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.36f, 0.40f, 0.48f);
    public static readonly Color DefaultGroundAmbient = new(0.22f, 0.20f, 0.17f);
    public static readonly Color DefaultSkyTop = new(0.32f, 0.55f, 0.86f);
    public static readonly Color DefaultSkyHorizon = new(0.80f, 0.88f, 0.95f);

    /// <summary>Light from the sky on up-facing surfaces.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Light bounced from the ground on down-facing surfaces.</summary>
    public static Color ambientGroundColor { get; set; } = DefaultGroundAmbient;

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = DefaultSkyHorizon;
    public static float fogStartDistance { get; set; } = 20f;
    public static float fogEndDistance { get; set; } = 80f;

    public static Color skyTopColor { get; set; } = DefaultSkyTop;
    public static Color skyHorizonColor { get; set; } = DefaultSkyHorizon;

    /// <summary>World height of the ground that blob shadows lie on.</summary>
    public static float shadowPlaneHeight { get; set; }

    /// <summary>
    /// A caster whose lowest point is at most this far above the ground plane is taken to stand on something
    /// (a platform, a step) and gets its shadow at its own feet instead of on the plane beneath.
    /// </summary>
    public static float shadowStepHeight { get; set; } = DefaultShadowStepHeight;

    public const float DefaultShadowStepHeight = 0.3f;

    /// <summary>Height of the surface a shadow lies on, for a caster whose lowest point is at bottom.</summary>
    public static float ShadowSurface(float bottom, float? groundOverride)
    {
        if (groundOverride is float g) return g;
        float plane = shadowPlaneHeight;
        return bottom > plane && bottom - plane <= shadowStepHeight ? bottom : plane;
    }

    /// <summary>Fog amount at a distance from the camera: 0 clear, 1 fully fogged.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 0f;
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-5f) return distance >= fogEndDistance ? 1f : 0f;
        return Mathf.Clamp01((distance - fogStartDistance) / span);
    }

    public static void Reset()
    {
        ambientLight = DefaultAmbient;
        ambientGroundColor = DefaultGroundAmbient;
        fog = false;
        fogColor = DefaultSkyHorizon;
        fogStartDistance = 20f;
        fogEndDistance = 80f;
        skyTopColor = DefaultSkyTop;
        skyHorizonColor = DefaultSkyHorizon;
        shadowPlaneHeight = 0f;
        shadowStepHeight = DefaultShadowStepHeight;
    }
}
