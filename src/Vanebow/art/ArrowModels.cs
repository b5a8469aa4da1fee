using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>Arrows: the bowman's per visual level, flying along +Z.</summary>
public static class ArrowModels
{
    public static GameObject PlayerArrow(int visualLevel)
    {
        GameObject root = GameObject.CreateTemplate("Arrow_" + visualLevel);
        ModelFactory.Skin(root, ModelFactory.CachedMesh("arrow." + visualLevel, b =>
        {
            b.Rod(new Vector3(0, 0, -0.45f), new Vector3(0, 0, 0.38f), 0.014f, Palette.WoodLight, 6);
            b.Spike(new Vector3(0, 0, 0.36f), new Vector3(0, 0, 0.5f), 0.04f, Palette.Steel, 4);
        }));
        return root;
    }
}
