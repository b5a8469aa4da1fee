using System.Collections;
using System.Reflection;

namespace Vanebow.Engine;

/// <summary>
/// Deep-clones object trees. Component fields are copied; references to objects inside the cloned tree are
/// remapped to their clones; lists and arrays are copied (their elements remapped); everything else is shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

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
        root.name = template.name + "(Clone)";

        foreach (var go in order)
        {
            foreach (var c in go.components) RemapFields(c, map);
        }
        for (int k = 0; k < order.Count; k++)
        {
            var go = order[k];
            var src = sources[k];
            for (int i = 0; i < go.components.Count; i++) go.components[i].CallOnCloned(src.components[i], map);
        }

        // Place the clone before anything wakes, so Awake sees the final hierarchy.
        if (parent is not null)
        {
            var localPos = root.transform.localPosition;
            var localRot = root.transform.localRotation;
            root.transform.SetParentInternal(parent, false);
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
            root.IsTemplate = parent.gameObject.IsTemplate;
            if (root.IsTemplate) MarkTemplate(root);
        }
        else
        {
            World.AddRoot(root);
        }
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;

        if (!root.IsTemplate)
        {
            foreach (var go in order)
            {
                foreach (var c in go.components.ToArray())
                {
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

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (s_fields.TryGetValue(type, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
        {
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsInitOnly && !fi.FieldType.IsClass) continue;
                list.Add(fi);
            }
        }
        f = list.ToArray();
        s_fields[type] = f;
        return f;
    }

    private static void RemapFields(Component c, CloneMap map)
    {
        if (c is Transform) return;
        foreach (var fi in FieldsOf(c.GetType()))
        {
            var v = fi.GetValue(c);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) fi.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, CloneMap map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGet(eo, out var clone) ? clone : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (typeof(EngineObject).IsAssignableFrom(et))
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGet(e, out var ce)) copy.SetValue(ce, i);
                    }
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var et = v.GetType().GetGenericArguments()[0];
                bool remap = typeof(EngineObject).IsAssignableFrom(et);
                foreach (var item in list)
                {
                    if (remap && item is EngineObject e && map.TryGet(e, out var ce)) copy.Add(ce);
                    else copy.Add(item);
                }
                return copy;
            }
            default:
                return v;
        }
    }
}
