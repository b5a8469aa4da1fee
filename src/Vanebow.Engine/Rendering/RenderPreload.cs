namespace Vanebow.Engine.Rendering;

/// <summary>
/// Asks the renderer to make, at its next frame, what it would otherwise make on first use for every object of
/// the loaded scenes, hidden ones included (a pool's reserve): mesh copies for batching and their simplified
/// levels. A battle asks once its pool is filled, so its frames find them ready. Headless, nothing answers.
/// </summary>
public static class RenderPreload
{
    private static bool s_requested;

    public static void Request() => s_requested = true;

    /// <summary>True once per request (the renderer takes it).</summary>
    public static bool Take()
    {
        bool r = s_requested;
        s_requested = false;
        return r;
    }

    /// <summary>Every mesh renderer of the loaded scenes, shown or not.</summary>
    public static void CollectRenderers(List<MeshRenderer> into)
    {
        into.Clear();
        var scratch = new List<MeshRenderer>();
        Collect(World.PersistentRoots, into, scratch);
        Collect(World.SceneRoots, into, scratch);
    }

    /// <summary>Particle systems of the loaded scenes, shown or not.</summary>
    public static int ParticleSystemCount()
    {
        var scratch = new List<Particles.ParticleSystem>();
        int n = 0;
        foreach (var roots in new[] { World.PersistentRoots, World.SceneRoots })
        {
            for (int i = 0; i < roots.Count; i++)
            {
                if (!roots[i].IsAlive) continue;
                roots[i].GetComponentsInChildren(scratch, includeInactive: true);
                n += scratch.Count;
            }
        }
        return n;
    }

    private static void Collect(IReadOnlyList<GameObject> roots, List<MeshRenderer> into, List<MeshRenderer> scratch)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsAlive) continue;
            roots[i].GetComponentsInChildren(scratch, includeInactive: true);
            into.AddRange(scratch);
        }
    }
}
