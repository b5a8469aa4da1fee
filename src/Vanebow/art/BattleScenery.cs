using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>The battle ground: grass with worn dirt, trees, rocks and fences at the edges, sky and fog.</summary>
public static class BattleScenery
{
    public static void ApplyRenderSettings()
    {
        RenderSettings.Reset();
        RenderSettings.skyTopColor = Palette.SkyTop;
        RenderSettings.skyHorizonColor = Palette.SkyHorizon;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Palette.Fog;
        RenderSettings.fogStartDistance = 28f;
        RenderSettings.fogEndDistance = 95f;
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.27f, 0.22f);
    }
}
