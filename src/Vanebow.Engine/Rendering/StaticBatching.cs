namespace Vanebow.Engine.Rendering;

/// <summary>
/// Merges the scenery under a root into as few meshes as possible, one per distinct look (texture, tiling,
/// emissive, lighting and fog flags, sorting order), so a field of trees and rocks costs a handful of draws.
/// Merged objects must not move afterwards. Their renderers are switched off; those that cast a shadow get a
/// <see cref="BlobShadow"/> of the same size instead. Blended renderers (alpha below 1) are left as they are.
/// </summary>
public static class StaticBatching
{
    public const string BatchObjectName = "Static batch";

    private readonly record struct Look(Texture2D? texture, Vector2 tiling, Color emissive, bool unlit, bool receiveFog, int sortingOrder);

    /// <summary>Merges the active, enabled opaque renderers under root; returns how many were merged.</summary>
    public static int Combine(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<Look, List<MeshRenderer>>();
        var order = new List<Look>();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.mesh is null || r.mesh.vertexCount == 0 || r.color.a < 0.999f) continue;
            if (r.gameObject.name.StartsWith(BatchObjectName, StringComparison.Ordinal)) continue;
            var look = new Look(r.texture, r.texture is null ? Vector2.One : r.textureTiling, r.emissive, r.unlit, r.receiveFog, r.sortingOrder);
            if (!groups.TryGetValue(look, out var list))
            {
                list = new List<MeshRenderer>();
                groups.Add(look, list);
                order.Add(look);
            }
            list.Add(r);
        }

        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var worldToRoot);
        int merged = 0;
        for (int g = 0; g < order.Count; g++)
        {
            var list = groups[order[g]];
            if (list.Count < 2) continue;
            var builder = new MeshBuilder();
            foreach (var r in list)
            {
                var fault = r.mesh!.Validate();
                if (fault is not null)
                {
                    Debug.LogWarning($"static batch under '{root.name}' skips '{r.name}': {fault}");
                    continue;
                }
                builder.Append(r.mesh, r.transform.localToWorldMatrix * worldToRoot, r.color.WithAlpha(1f));
                if (r.castShadow) AddShadow(r);
                r.enabled = false;
                merged++;
            }
            var look = order[g];
            var go = new GameObject($"{BatchObjectName} {g}", root.transform);
            var batch = go.AddComponent<MeshRenderer>();
            batch.mesh = builder.Build($"{root.name} batch {g}");
            batch.texture = look.texture;
            batch.textureTiling = look.tiling;
            batch.emissive = look.emissive;
            batch.unlit = look.unlit;
            batch.receiveFog = look.receiveFog;
            batch.sortingOrder = look.sortingOrder;
        }
        return merged;
    }

    private static void AddShadow(MeshRenderer r)
    {
        var box = r.bounds;
        var ext = box.extents;
        var shadow = r.gameObject.GetComponent<BlobShadow>() ?? r.gameObject.AddComponent<BlobShadow>();
        shadow.radius = r.shadowRadius > 0 ? r.shadowRadius : MathF.Max(0.05f, MathF.Max(ext.X, ext.Z) * 1.2f);
        var p = r.transform.position;
        // Under the middle of the mesh, at the height of its lowest point (so an object on the ground stays dark).
        shadow.offset = new Vector3(box.center.X - p.X, box.min.Y - p.Y, box.center.Z - p.Z);
        shadow.groundHeight = r.shadowGroundHeight;
    }
}
