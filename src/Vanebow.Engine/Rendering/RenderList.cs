using Vanebow.Engine.Particles;

namespace Vanebow.Engine.Rendering;

/// <summary>
/// What a frame draws: the enabled renderers of every active object in the loaded scenes, found by one walk
/// of the scene graph (inactive subtrees are skipped whole). The lists are reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> _meshes = new(256);
    private readonly List<LineRenderer> _lines = new(16);
    private readonly List<ParticleSystem> _particleSystems = new(32);
    private readonly List<BlobShadow> _blobShadows = new(32);

    public IReadOnlyList<MeshRenderer> meshes => _meshes;
    public IReadOnlyList<LineRenderer> lines => _lines;

    public IReadOnlyList<BlobShadow> blobShadows => _blobShadows;

    /// <summary>Enabled particle systems that have live particles.</summary>
    public IReadOnlyList<ParticleSystem> particleSystems => _particleSystems;

    /// <summary>Makes room for this many mesh renderers and particle systems in one frame's lists.</summary>
    public void Reserve(int meshes, int particleSystems)
    {
        _meshes.EnsureCapacity(meshes);
        _particleSystems.EnsureCapacity(particleSystems);
        _blobShadows.EnsureCapacity(meshes);
    }

    public void Collect()
    {
        _meshes.Clear();
        _lines.Clear();
        _particleSystems.Clear();
        _blobShadows.Clear();
        Walk(World.PersistentRoots);
        Walk(World.SceneRoots);
    }

    private void Walk(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go.IsAlive && go.activeSelf) Visit(go);
        }
    }

    private void Visit(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr:
                    if (mr.IsAlive && mr.enabled && mr.mesh is not null) _meshes.Add(mr);
                    break;
                case LineRenderer lr:
                    if (lr.IsAlive && lr.enabled && lr.positionCount >= 2) _lines.Add(lr);
                    break;
                case BlobShadow bs:
                    if (bs.IsAlive && bs.enabled && bs.radius > 0f && bs.opacity > 0f) _blobShadows.Add(bs);
                    break;
                case ParticleSystem ps:
                    if (ps.IsAlive && ps.enabled && ps.particleCount > 0) _particleSystems.Add(ps);
                    break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.IsAlive && child.activeSelf) Visit(child);
        }
    }
}
