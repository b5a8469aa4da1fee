/*
 * Clones a tree in passes, because a field may refer to an object that is copied later. CloneTree
 * first copies the hierarchy and records source and clone pairs in the CloneMap; ClonePlan then
 * remaps component fields, and the OnCloned hooks follow. After that the root is parented or added
 * to the world, posed, and, unless it belongs to a template, its components are woken.
 */
namespace Vanebow.Engine;

/// <summary>
/// Deep-clones object trees. Component fields are copied; references to objects inside the cloned tree are
/// remapped to their clones; lists and arrays are copied (their elements remapped); everything else is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Extra room for children added later: a source with 3 children gives a list with room for at
    /// least 35.
    /// </summary>
    private const int SpareChildren = 32;

    internal static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        var clone = InstantiateTracking(template, parent, out _, worldPositionStays, position, rotation);
        return clone;
    }

    internal static GameObject InstantiateTracking(GameObject template, Transform? parent, out CloneMap map,
        bool worldPositionStays = false, Vector3? position = null, Quaternion? rotation = null)
    {
        if (!template.IsAlive) throw new InvalidOperationException("cannot clone a destroyed object");
        map = new CloneMap();
        var order = new List<GameObject>();
        var sources = new List<GameObject>();
        var root = CloneTree(template, map, order, sources);
        // Only the root gets the suffix, so cloning "A(Clone)" gives "A(Clone)(Clone)"; children
        // keep their names.
        root.name = template.name + "(Clone)";

        foreach (var go in order)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++) ClonePlan.Apply(comps[i], map);
        }
        // A separate pass, so a hook finds the fields of the whole tree remapped. AudioSource
        // relies on this: it clears a list that must by then be the clone's own copy.
        for (int k = 0; k < order.Count; k++)
        {
            var go = order[k];
            var src = sources[k];
            for (int i = 0; i < go.components.Count; i++) go.components[i].CallOnCloned(src.components[i], map);
        }

        // Place the clone before anything wakes, so Awake sees the final hierarchy.
        if (parent is not null)
        {
            // Read before parenting, so the template's local pose can be put back under the new
            // parent.
            var localPos = root.transform.localPosition;
            var localRot = root.transform.localRotation;
            root.transform.SetParentInternal(parent, false);
            // For a source marked as a template the world pose is ignored even when
            // worldPositionStays is set; the local pose is kept instead.
            if (worldPositionStays && !template.IsTemplate)
            {
                root.transform.position = template.transform.position;
                root.transform.rotation = template.transform.rotation;
            }
            else
            {
                root.transform.localPosition = localPos;
                root.transform.localRotation = localRot;
            }
            // A clone placed under a template joins it: the whole subtree is marked, and the
            // waking step below is skipped.
            root.IsTemplate = parent.gameObject.IsTemplate;
            if (root.IsTemplate) MarkTemplate(root);
        }
        else
        {
            World.AddRoot(root);
        }
        // World-space values, applied last so that they win over the pose chosen above.
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;

        if (!root.IsTemplate)
        {
            foreach (var go in order)
            {
                // Components added while these wake register themselves; the ones cloned are taken as they stood.
                var comps = go.components;
                int count = comps.Count;
                // The second test ends the loop in time if waking code shortens the list.
                for (int i = 0; i < count && i < comps.Count; i++)
                {
                    var c = comps[i];
                    // A transform does not go through World.ComponentAdded; it is only told of
                    // activation, and only when its object is active in the hierarchy.
                    if (c is not Transform) World.ComponentAdded(c);
                    else if (go.activeInHierarchy) c.ActivationChanged(true);
                }
            }
        }
        return root;
    }

    private static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        for (int i = 0; i < go.transform.childCount; i++) MarkTemplate(go.transform.GetChild(i).gameObject);
    }

    /// <summary>
    /// Adds the object to both lists before its children, so parents come first and equal indexes
    /// pair a clone with its source. The returned object has no parent yet; the caller attaches it.
    /// </summary>
    private static GameObject CloneTree(GameObject src, CloneMap map, List<GameObject> order, List<GameObject> sources)
    {
        var go = GameObject.CreateDetached(src.name, false);
        go.layer = src.layer;
        go.tag = src.tag;
        go.SetActiveSilently(src.activeSelf);
        map.Add(src, go);
        order.Add(go);
        sources.Add(src);

        var srcT = src.transform;
        var t = (Transform)Activator.CreateInstance(srcT.GetType(), nonPublic: true)!;
        go.SetTransformForClone(t);
        t.CopyLocalFrom(srcT);
        // Copies are mostly pooled, and in play they carry marks, coins and effects parented to them for a while.
        t.children.EnsureCapacity(srcT.childCount + SpareChildren);
        map.Add(srcT, t);

        // Starts at 1 because the transform was already copied above.
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (!sc.IsAlive) continue;
            var cc = sc.ShallowCopy();
            cc.Attach(go);
            go.components.Add(cc);
            map.Add(sc, cc);
        }
        for (int i = 0; i < srcT.childCount; i++)
        {
            var childSrc = srcT.GetChild(i).gameObject;
            var child = CloneTree(childSrc, map, order, sources);
            child.transform.SetParentInternal(t, false);
        }
        return go;
    }
}
