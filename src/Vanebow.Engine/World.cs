/*
 * Keeps the lists of live objects and drives behaviours through Awake, OnEnable, Start, the
 * per-frame updates, OnDisable and OnDestroy. ComponentAdded enters a behaviour in the lists and
 * wakes it if its object is active; WakeAndEnable queues its Start, RunStarts empties that queue,
 * and the update passes skip whatever has not been started. Flags on the objects themselves
 * (awoken, enabledInWorld, startQueued, listedAsRoot, DestroyRequested, IsAlive) keep repeated or
 * nested calls from acting twice. RequestDestroy only queues an object; ProcessDestroys tears it
 * down later and then drops dead behaviours from the lists. Template objects are kept out of the
 * root and behaviour lists and get no callbacks from here.
 */
using System.Reflection;

namespace Vanebow.Engine;

/// <summary>
/// The live object registry: scene roots, per-frame behaviour lists, pending starts and deferred destroys.
/// Everything here runs on the main thread.
/// </summary>
internal static class World
{
    internal const string DontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    private static readonly List<GameObject> s_sceneRoots = new();
    private static readonly List<GameObject> s_persistentRoots = new();
    private static readonly List<Behaviour> s_updaters = new();
    private static readonly List<Behaviour> s_lateUpdaters = new();
    /// <summary>
    /// Behaviours enabled but not yet started; startQueued on the behaviour mirrors membership, so
    /// none is queued twice.
    /// </summary>
    private static readonly List<Behaviour> s_pendingStart = new();
    /// <summary>
    /// The behaviours RunStarts is working through, kept apart so that a Start which enables others
    /// can add to s_pendingStart during the loop.
    /// </summary>
    private static readonly List<Behaviour> s_startBatch = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<Behaviour> s_all = new();
    /// <summary>
    /// Per type, whether it overrides Update and LateUpdate. Reset leaves it filled, because the
    /// answer depends on the type alone and not on the world.
    /// </summary>
    private static readonly Dictionary<Type, (bool update, bool late)> s_overrides = new();
    /// <summary>
    /// Set when a behaviour is torn down; tells ProcessDestroys that the lists hold dead entries.
    /// </summary>
    private static bool s_listsDirty;

    internal static Scene ActiveScene { get; set; } = new("", -1);

    /// <summary>
    /// Drops the world without running OnDisable, OnDestroy or EngineDestroy: objects are only
    /// marked dead and the lists emptied. The marking has to come first, since it finds the objects
    /// through the root lists.
    /// </summary>
    internal static void Reset()
    {
        // Whatever a static still holds of the old world must read as destroyed, as after a scene load.
        MarkDead(s_sceneRoots);
        MarkDead(s_persistentRoots);
        foreach (var r in s_sceneRoots) r.listedAsRoot = false;
        foreach (var r in s_persistentRoots) r.listedAsRoot = false;
        s_sceneRoots.Clear();
        s_persistentRoots.Clear();
        s_updaters.Clear();
        s_lateUpdaters.Clear();
        s_pendingStart.Clear();
        s_startBatch.Clear();
        s_destroyQueue.Clear();
        s_all.Clear();
        ActiveScene = new Scene("", -1);
    }

    private static void MarkDead(List<GameObject> roots)
    {
        foreach (GameObject root in roots)
        {
            foreach (Component c in root.GetComponentsInChildren<Component>(true))
            {
                // The component and its owner are both marked, so a reference to either one reads
                // as destroyed.
                c.IsAlive = false;
                c.gameObject.IsAlive = false;
            }
        }
    }

    internal static int RootCount => s_sceneRoots.Count + s_persistentRoots.Count;
    internal static IReadOnlyList<GameObject> SceneRoots => s_sceneRoots;
    internal static IReadOnlyList<GameObject> PersistentRoots => s_persistentRoots;

    // ---- roots and scenes ---------------------------------------------------------------------------

    internal static void AddRoot(GameObject go)
    {
        // The listedAsRoot flag makes a second call harmless and spares a search of the lists.
        if (go.IsTemplate || go.listedAsRoot) return;
        go.listedAsRoot = true;
        if (go.persistent) s_persistentRoots.Add(go);
        else s_sceneRoots.Add(go);
    }

    internal static void RemoveRoot(GameObject go)
    {
        if (!go.listedAsRoot) return;
        go.listedAsRoot = false;
        if (!RemoveListed(s_sceneRoots, go)) RemoveListed(s_persistentRoots, go);
    }

    private static bool RemoveListed(List<GameObject> roots, GameObject go)
    {
        // Recent roots are the likeliest to leave again: look from the end, by reference.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(roots[i], go)) continue;
            roots.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Position within whichever list holds the object, so a scene root and a persistent root can
    /// both have index 0; -1 when it is in neither.
    /// </summary>
    internal static int RootIndex(GameObject go)
    {
        int i = s_sceneRoots.IndexOf(go);
        return i >= 0 ? i : s_persistentRoots.IndexOf(go);
    }

    internal static Scene SceneOf(GameObject go)
    {
        // Persistence is kept on the root, so a child answers with the scene of its whole tree.
        var root = go.transform.root.gameObject;
        if (root.IsTemplate) return new Scene("", -1);
        return root.persistent ? new Scene(DontDestroyOnLoadSceneName, -1) : ActiveScene;
    }

    internal static void MarkDontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.IsTemplate) return;
        if (!ReferenceEquals(root, go))
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects; '{go.name}' keeps its whole tree '{root.name}' alive");
        }
        if (root.persistent) return;
        // The root only changes lists, so listedAsRoot stays as it is. RemoveRoot copes with that
        // by trying both lists.
        s_sceneRoots.Remove(root);
        root.persistent = true;
        s_persistentRoots.Add(root);
    }

    /// <summary>Destroys every object of the current scene (not the persistent ones), at once.</summary>
    internal static void UnloadSceneObjects()
    {
        // Works on a copy because DestroyNow takes each root out of s_sceneRoots, which would
        // break a foreach over the list itself.
        var roots = s_sceneRoots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        s_sceneRoots.Clear();
    }

    // ---- components ---------------------------------------------------------------------------------

    private static (bool update, bool late) OverridesOf(Type t)
    {
        if (s_overrides.TryGetValue(t, out var o)) return o;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool Overrides(string name)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            // An override is declared in one class while its base definition sits in another. If a
            // type overrides Update, the two declaring types differ and the result is true; if it
            // merely inherits Update, both are the same class and the result is false. A method
            // that hides Update with "new" is its own base definition, so it counts as false too.
            return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
        }
        o = (Overrides("Update"), Overrides("LateUpdate"));
        s_overrides[t] = o;
        return o;
    }

    internal static void ComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.IsTemplate) return;
        if (c is Behaviour b)
        {
            // Listed before waking, so the behaviour is already registered while its Awake and
            // OnEnable run. One on an inactive object is listed as well and wakes later through
            // PropagateActivation.
            s_all.Add(b);
            var (u, l) = OverridesOf(b.GetType());
            if (u) s_updaters.Add(b);
            if (l) s_lateUpdaters.Add(b);
            if (go.activeInHierarchy) WakeAndEnable(b);
        }
        else if (go.activeInHierarchy)
        {
            c.ActivationChanged(true);
        }
    }

    /// <summary>Awake (once) then OnEnable, then queue Start for the next frame.</summary>
    internal static void WakeAndEnable(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before the call, so an Awake that switches its own object or behaviour on again
            // cannot run a second time.
            b.awoken = true;
            Call(b, static x => x.CallAwake(), "Awake");
            // Awake may have destroyed the behaviour or asked for it; it then gets neither
            // OnEnable nor Start.
            if (!b.IsAlive || b.DestroyRequested) return;
        }
        // Checked after Awake, which may have turned the behaviour or its object off. A disabled
        // behaviour on an active object therefore gets Awake but not OnEnable.
        if (b.enabled && !b.enabledInWorld && b.gameObject.activeInHierarchy)
        {
            b.enabledInWorld = true;
            Call(b, static x => x.CallOnEnable(), "OnEnable");
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                s_pendingStart.Add(b);
            }
        }
    }

    internal static void Disable(Behaviour b)
    {
        // enabledInWorld is true only after WakeAndEnable set it, so OnDisable runs once for each
        // OnEnable and not for a behaviour that was never enabled.
        if (!b.enabledInWorld) return;
        b.enabledInWorld = false;
        Call(b, static x => x.CallOnDisable(), "OnDisable");
    }

    internal static void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAlive || b.gameObject.IsTemplate) return;
        if (b.enabled) { if (b.gameObject.activeInHierarchy) WakeAndEnable(b); }
        else Disable(b);
    }

    /// <summary>Runs enable/disable callbacks for go and every descendant whose own flag is on.</summary>
    internal static void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsTemplate) return;
        var comps = go.components;
        // Indexed with a live Count, because callbacks can add components to this object while the
        // loop runs.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (c is Behaviour b)
            {
                if (active) WakeAndEnable(b);
                else Disable(b);
            }
            else
            {
                c.ActivationChanged(active);
            }
        }
        if (!active) Coroutines.StopAllOn(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A child whose own flag is off was inactive before and stays so, hence its whole
            // subtree is skipped.
            if (child.activeSelf) PropagateActivation(child, active);
        }
    }

    /// <summary>
    /// Logs what a callback throws and goes on, so one failing behaviour does not stop the pass or
    /// leave a teardown half done.
    /// </summary>
    private static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogError($"{what} of {b.GetType().Name} on '{b.name}' failed: {e}"); }
    }

    // ---- frame passes -------------------------------------------------------------------------------

    internal static void RunStarts()
    {
        if (s_pendingStart.Count == 0) return;
        // Moves the queue into the batch first: a behaviour enabled by one of these Starts lands
        // in the emptied queue and waits for the next call.
        s_startBatch.AddRange(s_pendingStart);
        s_pendingStart.Clear();
        for (int i = 0; i < s_startBatch.Count; i++)
        {
            var b = s_startBatch[i];
            if (!b.IsAlive || b.started) continue;
            // Disabled between queueing and now. Clearing startQueued lets the next WakeAndEnable
            // queue it again; left set, Start would not come.
            if (!b.isActiveAndEnabled)
            {
                // Start waits until the behaviour is first enabled.
                b.startQueued = false;
                continue;
            }
            b.started = true;
            b.startQueued = false;
            Call(b, static x => x.CallStart(), "Start");
        }
        s_startBatch.Clear();
    }

    internal static void RunUpdates()
    {
        // The count is taken once, so behaviours added during the pass are not visited until the
        // next one. Indexes stay valid because destroyed entries remain in the list, skipped
        // through IsAlive, until CompactLists runs.
        int n = s_updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = s_updaters[i];
            if (!b.started || !b.enabledInWorld || !b.IsAlive) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Debug.LogError($"Update of {b.GetType().Name} on '{b.name}' failed: {e}"); }
        }
    }

    internal static void RunLateUpdates()
    {
        int n = s_lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = s_lateUpdaters[i];
            if (!b.started || !b.enabledInWorld || !b.IsAlive) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Debug.LogError($"LateUpdate of {b.GetType().Name} on '{b.name}' failed: {e}"); }
        }
    }

    /// <summary>
    /// Visits disabled behaviours too, as long as they are awake. Count is read afresh each turn,
    /// so any that the action adds and wakes are visited as well.
    /// </summary>
    internal static void ForEachBehaviour(Action<Behaviour> action)
    {
        for (int i = 0; i < s_all.Count; i++)
        {
            var b = s_all[i];
            if (b.IsAlive && b.awoken) action(b);
        }
    }

    // ---- destruction --------------------------------------------------------------------------------

    internal static void RequestDestroy(EngineObject obj)
    {
        // The object stays alive until ProcessDestroys; until then the searches by type leave it
        // out through IsBeingDestroyed.
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        s_destroyQueue.Add(obj);
    }

    internal static void ScheduleDestroy(EngineObject obj, float delay) => Invokes.ScheduleDestroy(obj, delay);

    internal static void ProcessDestroys()
    {
        // Destroying can queue more destroys (OnDestroy destroying a sibling): loop until empty.
        int guard = 0;
        // At most 64 rounds, so OnDestroy callbacks that keep queueing more cannot hang the frame;
        // whatever is left waits in the queue for the next call.
        while (s_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = s_destroyQueue.ToArray();
            s_destroyQueue.Clear();
            foreach (var o in batch)
            {
                // Something earlier in the batch may have taken this one along, such as a parent
                // queued together with its child.
                if (o.IsAlive) DestroyNow(o);
            }
        }
        if (s_listsDirty) CompactLists();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go, detach: true);
                break;
            // Must stand before the Component case, which would match a Transform too; destroying
            // a transform means destroying its object.
            case Transform t:
                DestroyGameObject(t.gameObject, detach: true);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// For a parent P with child C the callbacks run as P OnDisable, C OnDisable, C OnDestroy, P
    /// OnDestroy, each child being disabled inside its own recursive call. Only the top object is
    /// called with detach true: the children's parent dies with them, so their links are left alone
    /// and the child list does not shift under the loop.
    /// </summary>
    private static void DestroyGameObject(GameObject go, bool detach)
    {
        if (!go.IsAlive) return;
        // Disable the whole subtree first, then destroy children before parents' components.
        if (go.activeInHierarchy)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) Disable(b);
                else comps[i].ActivationChanged(false);
            }
        }
        Coroutines.StopAllOn(go);
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyGameObject(t.GetChild(i).gameObject, detach: false);
        var list = go.components;
        for (int i = list.Count - 1; i >= 0; i--) FinishComponent(list[i]);
        go.IsAlive = false;
        if (detach)
        {
            if (t.parent is not null) t.parent.children.Remove(t);
            else RemoveRoot(go);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            DestroyGameObject(c.gameObject, true);
            return;
        }
        if (c is Behaviour b && c.gameObject.activeInHierarchy) Disable(b);
        FinishComponent(c);
        // Done here and not in FinishComponent, because DestroyGameObject calls that while walking
        // this same list.
        c.gameObject.components.Remove(c);
    }

    private static void FinishComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            // OnDestroy is paired with Awake: a behaviour that never woke gets none. destroyCalled
            // is set before the call, so a nested teardown does not repeat it.
            if (b.awoken && !b.destroyCalled)
            {
                b.destroyCalled = true;
                Call(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
            s_listsDirty = true;
        }
        try { c.EngineDestroy(); }
        catch (Exception e) { Debug.LogError($"tear-down of {c.GetType().Name} failed: {e}"); }
        // Marked dead last, so OnDestroy and EngineDestroy still see a live component.
        c.IsAlive = false;
    }

    /// <summary>
    /// The start lists need no pass here, since RunStarts skips dead behaviours and empties both.
    /// </summary>
    private static void CompactLists()
    {
        s_updaters.RemoveAll(static b => !b.IsAlive);
        s_lateUpdaters.RemoveAll(static b => !b.IsAlive);
        s_all.RemoveAll(static b => !b.IsAlive);
        s_listsDirty = false;
    }

    // ---- queries ------------------------------------------------------------------------------------

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        T? found = null;
        // Persistent roots are searched first, so a kept object wins over one of the same type in
        // the scene.
        if (Search(s_persistentRoots, ref found, includeInactive)) return found;
        Search(s_sceneRoots, ref found, includeInactive);
        return found;
    }

    private static bool Search<T>(List<GameObject> roots, ref T? found, bool includeInactive) where T : Component
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.IsAlive) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null && !IsBeingDestroyed(c)) { found = c; return true; }
        }
        return false;
    }

    /// <summary>True when the component or any object above it waits for end-of-frame destruction.</summary>
    internal static bool IsBeingDestroyed(Component c)
    {
        if (c.DestroyRequested) return true;
        // Starts at the component's own object and climbs to the root, since a request is flagged
        // only on the object it named and not on its descendants.
        for (var t = c.gameObject.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.DestroyRequested) return true;
        }
        return false;
    }

    /// <summary>
    /// Appends to results without clearing it, persistent objects first.
    /// </summary>
    internal static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        Collect(s_persistentRoots, results, includeInactive);
        Collect(s_sceneRoots, results, includeInactive);
    }

    private static void Collect<T>(List<GameObject> roots, List<T> results, bool includeInactive) where T : Component
    {
        var tmp = Scratch<T>.List;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsAlive) continue;
            roots[i].GetComponentsInChildren(tmp, includeInactive);
            for (int k = 0; k < tmp.Count; k++)
            {
                if (!IsBeingDestroyed(tmp[k])) results.Add(tmp[k]);
            }
        }
        // Emptied so that the static list does not keep references to these objects.
        tmp.Clear();
    }

    // One scratch list per component type for the searches above (main thread only, never nested).
    private static class Scratch<T>
    {
        internal static readonly List<T> List = new();
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            // "Canvas/Panel/Title" splits at the first slash: "Canvas" must match a root's name,
            // and "Panel/Title" goes to Transform.Find below it. When a matching root lacks that
            // path, the search goes on to further roots of the same name.
            var rootName = name[..slash];
            foreach (var roots in new[] { s_sceneRoots, s_persistentRoots })
            {
                foreach (var r in roots)
                {
                    if (r.name != rootName || !r.activeInHierarchy) continue;
                    var t = r.transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        foreach (var roots in new[] { s_sceneRoots, s_persistentRoots })
        {
            foreach (var r in roots)
            {
                var f = FindIn(r, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object ends the search of its whole subtree, so only active objects are
        // found. The walk is depth first, with an object tested before its children.
        if (!go.activeSelf || !go.IsAlive) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindIn(t.GetChild(i).gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
