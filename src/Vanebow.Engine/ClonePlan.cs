using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Vanebow.Engine;

/// <summary>
/// How the fields of one component type are carried over to a clone, compiled once per type: references to
/// engine objects are remapped into the cloned tree, arrays and lists are copied (their engine-object elements
/// remapped), fields whose declared type could hold either at run time go through <see cref="RemapAny"/>, and
/// everything else (values, strings, other classes) stays as the shallow copy left it. A clone then costs a
/// few calls per field instead of a reflective read and write of every field.
/// </summary>
internal static class ClonePlan
{
    private static readonly Dictionary<Type, Action<Component, CloneMap>?> s_plans = new();

    private static readonly MethodInfo s_remapRef = typeof(ClonePlan).GetMethod(nameof(RemapRef), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_copyArray = typeof(ClonePlan).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_copyList = typeof(ClonePlan).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_remapAny = typeof(ClonePlan).GetMethod(nameof(RemapAny), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Remaps the fields of a freshly shallow-copied component; none for types with nothing to remap.</summary>
    internal static void Apply(Component c, CloneMap map)
    {
        var type = c.GetType();
        if (!s_plans.TryGetValue(type, out var plan))
        {
            plan = Build(type);
            s_plans[type] = plan;
        }
        plan?.Invoke(c, map);
    }

    /// <summary>The instance fields a clone remaps: declared below the engine's component base classes.</summary>
    internal static List<FieldInfo> FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
        {
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.FieldType.IsValueType) continue;
                list.Add(fi);
            }
        }
        return list;
    }

    private enum Kind { Skip, Ref, Array, List, Any }

    private static Kind KindOf(Type f)
    {
        if (f.IsValueType || f == typeof(string) || typeof(Delegate).IsAssignableFrom(f)) return Kind.Skip;
        if (typeof(EngineObject).IsAssignableFrom(f)) return Kind.Ref;
        if (f.IsArray) return f.GetArrayRank() == 1 ? Kind.Array : Kind.Any;
        if (f.IsGenericType && f.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        // What the declared type allows at run time: an engine object, an array or a list behind an interface,
        // object or Array; any other class can hold none of them.
        if (f.IsInterface || f == typeof(object) || f == typeof(Array)) return Kind.Any;
        return Kind.Skip;
    }

    private static Action<Component, CloneMap>? Build(Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type)) return null;
        var fields = FieldsOf(type);
        var planned = new List<(FieldInfo field, Kind kind)>();
        foreach (var f in fields)
        {
            var k = KindOf(f.FieldType);
            if (k != Kind.Skip) planned.Add((f, k));
        }
        if (planned.Count == 0) return null;

        var dm = new DynamicMethod("Clone_" + type.Name, null, new[] { typeof(Component), typeof(CloneMap) }, typeof(ClonePlan).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var self = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, self);
        foreach (var (f, k) in planned)
        {
            var ft = f.FieldType;
            MethodInfo helper = k switch
            {
                Kind.Ref => s_remapRef.MakeGenericMethod(ft),
                Kind.Array => s_copyArray.MakeGenericMethod(ft.GetElementType()!),
                Kind.List => s_copyList.MakeGenericMethod(ft.GetGenericArguments()[0]),
                _ => s_remapAny,
            };
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, helper);
            if (k == Kind.Any) il.Emit(OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<Component, CloneMap>>();
    }

    private static T? RemapRef<T>(T? v, CloneMap map) where T : EngineObject =>
        v is null ? null : map.TryGet(v, out var c) ? (T)c : v;

    private static T[]? CopyArray<T>(T[]? a, CloneMap map)
    {
        if (a is null) return null;
        var copy = (T[])a.Clone();
        if (!typeof(EngineObject).IsAssignableFrom(typeof(T))) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            if (copy[i] is EngineObject e && map.TryGet(e, out var c)) copy[i] = (T)(object)c;
        }
        return copy;
    }

    private static List<T>? CopyList<T>(List<T>? l, CloneMap map)
    {
        if (l is null) return null;
        // A subclass of the list is shared, as any other class.
        if (l.GetType() != typeof(List<T>)) return l;
        var copy = new List<T>(l.Count);
        bool remap = typeof(EngineObject).IsAssignableFrom(typeof(T));
        for (int i = 0; i < l.Count; i++)
        {
            var item = l[i];
            if (remap && item is EngineObject e && map.TryGet(e, out var c)) copy.Add((T)(object)c);
            else copy.Add(item);
        }
        return copy;
    }

    /// <summary>The slow path, for fields whose declared type does not say what they hold.</summary>
    internal static object? RemapAny(object? v, CloneMap map)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGet(eo, out var clone) ? clone : eo;
            case Array arr when arr.Rank == 1:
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
            case Array arr:
                return arr.Clone();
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
