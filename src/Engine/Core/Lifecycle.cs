/*
 * Takes game objects and their components from activation to destruction, running user callbacks
 * in a set order. RefreshActive and ActivateScene first write the new active flags over a subtree,
 * then pass the changed objects on as a batch whose components are woken, enabled or disabled.
 * EnableLive and DisableLive keep the _live flag in step with the per-frame lists, and enabling
 * also queues a behaviour for its Start. Destroy requests wait in a queue that RunDestroyPhase
 * drains. The state is static and callbacks can re-enter these methods, so _live and _awoken are
 * set before user code runs and checked again after it.
 */
using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>
/// The engine's lifecycle bookkeeping: activation batches (Awake, OnEnable), the Start queue, per-frame
/// callback lists, deactivation and destruction.
/// </summary>
internal static class Lifecycle
{
    private static long _sequence;
    /// <summary>
    /// Membership in the three per-frame lists follows _live: EnableLive adds, DisableLive removes,
    /// and only for callbacks the behaviour's TypeInfo reports.
    /// </summary>
    private static readonly CallbackList FixedList = new(CallbackKind.FixedUpdate);
    private static readonly CallbackList UpdateList = new(CallbackKind.Update);
    private static readonly CallbackList LateList = new(CallbackKind.LateUpdate);
    /// <summary>
    /// Behaviours enabled but not yet started. _startQueued marks those waiting here, so enabling
    /// one twice before its Start adds it once.
    /// </summary>
    private static readonly List<Behaviour> StartQueue = new(256);
    private static readonly List<Behaviour> StartScratch = new(256);
    private static readonly List<Behaviour> LiveForEvents = new(256);
    private static readonly Stack<List<GameObject>> ObjectLists = new();
    private static readonly Stack<List<BatchEntry>> BatchLists = new();
    private static readonly List<EngineObject> DestroyQueue = new(64);
    /// <summary>
    /// Due is an absolute Time.time value, compared in RunDestroyPhase.
    /// </summary>
    private static readonly List<(EngineObject Target, float Due)> TimedDestroys = new(64);

    public static long NextSequence() => ++_sequence;

    public static int UpdateCount => UpdateList.Count;

    // Activation.

    /// <summary>Recomputes activeInHierarchy below <paramref name="go"/> and runs the callbacks it implies.</summary>
    public static void RefreshActive(GameObject go)
    {
        if (go._destroyed)
            return;
        // A root has no parent object, so its scene's Activated flag stands in for one. A child
        // with activeSelf true under an inactive parent computes false, matches its stored flag
        // and returns below without callbacks.
        bool parentActive = go._transform._parent is { } p ? p._gameObject!._activeInHierarchy : go._scene.Activated;
        bool nowActive = go._activeSelf && parentActive;
        if (nowActive == go._activeInHierarchy)
            return;
        var changed = RentObjects();
        try
        {
            // Flags for the whole subtree are written before any callback runs, so an Awake or
            // OnDisable already sees the final active state of every collected object.
            CollectChanged(go, nowActive, changed);
            if (nowActive)
                RunActivation(changed);
            else
                RunDeactivation(changed);
        }
        finally
        {
            ReturnObjects(changed);
        }
    }

    private static void CollectChanged(GameObject go, bool nowActive, List<GameObject> changed)
    {
        // Objects switched off by their own activeSelf do not change with their parent.
        if (nowActive && !go._activeSelf)
            return;
        // An object already in the target state ends the walk for its branch. With A above B above
        // C and B switched off by itself, turning A off stops at B, because B and C are inactive
        // already.
        if (go._activeInHierarchy == nowActive)
            return;
        go._activeInHierarchy = nowActive;
        // Parents are added before their children, and this order later breaks ties between
        // behaviours of equal execution order.
        changed.Add(go);
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
            CollectChanged(children[i]._gameObject!, nowActive, changed);
    }

    public static void ActivateScene(SceneData scene)
    {
        // Set before any callback, so a RefreshActive on a root during the Awake calls below finds
        // its scene active.
        scene.Activated = true;
        var changed = RentObjects();
        try
        {
            var roots = scene.Roots.ToArray();
            foreach (var root in roots)
                if (!root._destroyed)
                    CollectChanged(root, true, changed);
            RunActivation(changed);
        }
        finally
        {
            ReturnObjects(changed);
        }
    }

    private static void RunActivation(List<GameObject> objects)
    {
        // Built-in components first: colliders join the world before any Awake can query it.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go._components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is not Behaviour)
                    SafeEngineActivate(comps[c]);
        }
        // Behaviours are gathered into a batch of their own before any wakes, so execution order
        // applies across all objects of the activation and not within each object alone.
        var batch = RentBatch();
        try
        {
            int index = 0;
            for (int i = 0; i < objects.Count; i++)
            {
                var comps = objects[i]._components;
                for (int c = 0; c < comps.Count; c++)
                    if (comps[c] is Behaviour b)
                        batch.Add(new BatchEntry(b.TypeInfo.ExecutionOrder, index++, b));
            }
            // List.Sort is not stable, so Index settles ties in collection order. Entries with
            // orders 0, -10, 0 and indexes 0, 1, 2 run as 1, 0, 2.
            batch.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
            for (int i = 0; i < batch.Count; i++)
                WakeAndEnable(batch[i].Behaviour);
        }
        finally
        {
            ReturnBatch(batch);
        }
    }

    private static void WakeAndEnable(Behaviour b)
    {
        // An earlier Awake or OnEnable in the same batch may have destroyed this behaviour or
        // switched its object off. One skipped for inactivity keeps _awoken false and wakes at a
        // later activation.
        if (b._destroyed || !b._gameObject!._activeInHierarchy)
            return;
        SafeEngineActivate(b);
        if (!b._awoken)
        {
            // Set before the call, so a nested activation from inside Awake cannot run Awake a
            // second time. An Awake that throws still counts as done, and the behaviour goes on to
            // be enabled.
            b._awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception e)
            {
                Log.Exception($"{b.GetType().Name}.Awake threw.", e, b);
            }
        }
        // Everything is checked again because Awake can destroy, disable or deactivate its own
        // behaviour. _live may also be true already, when Awake led to a nested enable, and
        // OnEnable must not run twice.
        if (!b._destroyed && b.EnabledCore && b._gameObject!._activeInHierarchy && !b._live)
            EnableLive(b);
    }

    private static void RunDeactivation(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i]._components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp._destroyed)
                    continue;
                if (comp is Behaviour b)
                {
                    if (b._live)
                        DisableLive(b);
                    // Runs for disabled behaviours too, since routines are stopped by the object
                    // going inactive and not by _live turning false.
                    Routines.StopAll(b);
                }
                // Comes after OnDisable, so the component's engine side is still active while user
                // code says goodbye.
                SafeEngineDeactivate(comp);
            }
        }
    }

    public static void OnComponentAdded(Component component)
    {
        var go = component._gameObject!;
        // Nothing is lost for an inactive object: the component is picked up from _components when
        // the object is next activated.
        if (!go._activeInHierarchy)
            return;
        if (component is Behaviour b)
            WakeAndEnable(b);
        else
            SafeEngineActivate(component);
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (b.EnabledCore)
        {
            // Before Awake has begun this does nothing; WakeAndEnable reads EnabledCore after
            // Awake and enables then. Once awake, the change takes effect at once, provided the
            // object is active.
            if (!b._live && b._awoken && b._gameObject!._activeInHierarchy)
                EnableLive(b);
        }
        else if (b._live)
        {
            DisableLive(b);
        }
    }

    private static void EnableLive(Behaviour b)
    {
        // The flag and the lists are updated before OnEnable, so an OnEnable that disables its own
        // behaviour reaches DisableLive with complete state to undo.
        b._live = true;
        var info = b.TypeInfo;
        if (info.Has(BehaviourCallbacks.FixedUpdate)) FixedList.Add(b);
        if (info.Has(BehaviourCallbacks.Update)) UpdateList.Add(b);
        if (info.Has(BehaviourCallbacks.LateUpdate)) LateList.Add(b);
        // Start happens once in a lifetime: after _started is set, disabling and enabling again
        // repeats OnEnable but queues no further Start.
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            StartQueue.Add(b);
        }
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception($"{b.GetType().Name}.OnEnable threw.", e, b);
        }
    }

    private static void DisableLive(Behaviour b)
    {
        // Cleared first, so a destroy or disable triggered from inside OnDisable finds the
        // behaviour no longer live and does not call OnDisable again. The Start queue is left
        // alone; RunStartPhase sorts out entries that are not live.
        b._live = false;
        var info = b.TypeInfo;
        if (info.Has(BehaviourCallbacks.FixedUpdate)) FixedList.Remove(b);
        if (info.Has(BehaviourCallbacks.Update)) UpdateList.Remove(b);
        if (info.Has(BehaviourCallbacks.LateUpdate)) LateList.Remove(b);
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception($"{b.GetType().Name}.OnDisable threw.", e, b);
        }
    }

    /// <summary>
    /// Rewrites only the scene reference of the object and its descendants. Root lists and active
    /// flags are untouched, so the caller has to handle those.
    /// </summary>
    public static void MoveToScene(GameObject go, SceneData scene)
    {
        go._scene = scene;
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
            MoveToScene(children[i]._gameObject!, scene);
    }

    // Frame phases.

    /// <summary>Step 4: Start of every pending live behaviour by execution order, until none is pending.</summary>
    public static void RunStartPhase()
    {
        // Each pass takes the live entries out, sorts them and starts them. Behaviours enabled by
        // those Starts land in StartQueue and are handled by the next pass within the same phase.
        while (StartQueue.Count > 0)
        {
            StartScratch.Clear();
            // Walks backwards so RemoveAt does not shift entries still to be visited. The reversed
            // order does not matter, as the sort below decides who starts first.
            for (int i = StartQueue.Count - 1; i >= 0; i--)
            {
                var b = StartQueue[i];
                if (b._destroyed || b._started)
                {
                    b._startQueued = false;
                    StartQueue.RemoveAt(i);
                    continue;
                }
                if (b._live)
                {
                    StartScratch.Add(b);
                    b._startQueued = false;
                    StartQueue.RemoveAt(i);
                }
            }
            // What remains is waiting for an enable. Without this return the loop would spin
            // forever on entries that are not live.
            if (StartScratch.Count == 0)
                return;
            StartScratch.Sort(static (a, b) =>
            {
                int oa = a.TypeInfo.ExecutionOrder, ob = b.TypeInfo.ExecutionOrder;
                // Equal execution orders fall back to _sequence, lower numbers first, which keeps
                // the result independent of the unstable sort.
                return oa != ob ? oa.CompareTo(ob) : a._sequence.CompareTo(b._sequence);
            });
            for (int i = 0; i < StartScratch.Count; i++)
            {
                var b = StartScratch[i];
                if (b._destroyed || b._started)
                    continue;
                if (!b._live)
                {
                    // Disabled by an earlier Start: wait for the next enable.
                    b._startQueued = true;
                    StartQueue.Add(b);
                    continue;
                }
                // Set before Start and also for types without one, so a throwing Start is not
                // retried and a behaviour with no Start does not queue again.
                b._started = true;
                if (!b.TypeInfo.Has(BehaviourCallbacks.Start))
                    continue;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Log.Exception($"{b.GetType().Name}.Start threw.", e, b);
                }
            }
            StartScratch.Clear();
        }
    }

    public static void RunFixedUpdate() => FixedList.Run();

    public static void RunUpdate() => UpdateList.Run();

    public static void RunLateUpdate() => LateList.Run();

    /// <summary>Platform events to every live behaviour that listens (disabled ones too, as long as awake).</summary>
    public static void Broadcast(BehaviourCallbacks callback, bool value)
    {
        // Listeners are collected before any is called, because a callback may add, destroy or
        // deactivate objects while the scene is being walked. Those destroyed meanwhile are
        // skipped in the second loop.
        LiveForEvents.Clear();
        foreach (var go in SceneManager.AllObjectsInFindOrder(includeInactive: false))
            foreach (var c in go._components)
                if (c is Behaviour b && b._awoken && !b._destroyed && b.TypeInfo.Has(callback))
                    LiveForEvents.Add(b);
        foreach (var b in LiveForEvents)
        {
            if (b._destroyed)
                continue;
            try
            {
                switch (callback)
                {
                    case BehaviourCallbacks.ApplicationPause:
                        b.OnApplicationPause(value);
                        break;
                    case BehaviourCallbacks.ApplicationFocus:
                        b.OnApplicationFocus(value);
                        break;
                    case BehaviourCallbacks.ApplicationQuit:
                        b.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{b.GetType().Name}.{callback} threw.", e, b);
            }
        }
        LiveForEvents.Clear();
    }

    // Destruction.

    public static void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (obj._destroyed)
            return;
        // A zero or negative delay goes straight to the queue. With Time.time at 10 and a delay of
        // 2.5, the entry is due at 12.5 and is taken by the first destroy phase whose time has
        // reached that.
        if (delaySeconds > 0f)
        {
            TimedDestroys.Add((obj, Time.time + delaySeconds));
            return;
        }
        if (!DestroyQueue.Contains(obj))
            DestroyQueue.Add(obj);
    }

    /// <summary>Step 17: due timed destroys, then the queue, including destroys queued meanwhile.</summary>
    public static void RunDestroyPhase()
    {
        if (TimedDestroys.Count > 0)
        {
            float now = Time.time;
            for (int i = TimedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = TimedDestroys[i];
                // The target was destroyed by another route before its time came, so the entry is
                // simply dropped.
                if (target._destroyed)
                {
                    TimedDestroys.RemoveAt(i);
                }
                else if (due <= now)
                {
                    TimedDestroys.RemoveAt(i);
                    if (!DestroyQueue.Contains(target))
                        DestroyQueue.Add(target);
                }
            }
        }
        // Count is read on every turn, so an object queued by an OnDestroy during this loop is
        // destroyed in the same phase. The queue is cleared only after the last one.
        for (int i = 0; i < DestroyQueue.Count; i++)
            DestroyImmediate(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        // Makes repeated requests harmless: an object queued by itself and also destroyed along
        // with its parent is handled once.
        if (obj._destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"Destroying the transform of '{t.NameCore}' is not allowed; destroy the game object instead.", t);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Marked before the hook runs, so a destroy of the same object from inside it
                // returns at once.
                obj._destroyed = true;
                if (obj is IEngineDestroyable d)
                    d.OnEngineDestroyed();
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        var objects = RentObjects();
        try
        {
            CollectSubtree(go, objects);
            // Pass 1: everything that is live says goodbye.
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                // Read before the object's callbacks, so all its components are judged by the same
                // value even if an OnDisable changes the active state.
                bool wasActive = o._activeInHierarchy;
                foreach (var c in o._components)
                {
                    if (c._destroyed)
                        continue;
                    if (c is Behaviour b)
                    {
                        if (b._live)
                            DisableLive(b);
                        Routines.StopAll(b);
                        Routines.CancelInvokes(b, null);
                    }
                    if (wasActive)
                        SafeEngineDeactivate(c);
                }
            }
            // Pass 2: OnDestroy for what woke, then the bookkeeping.
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                foreach (var c in o._components)
                {
                    if (c._destroyed)
                        continue;
                    // A behaviour whose object was never active has not had Awake, and so gets no
                    // OnDestroy either.
                    if (c is Behaviour { _awoken: true } b)
                    {
                        try
                        {
                            b.OnDestroy();
                        }
                        catch (Exception e)
                        {
                            Log.Exception($"{b.GetType().Name}.OnDestroy threw.", e, b);
                        }
                    }
                    SafeEngineDestroy(c);
                }
            }
            // The destroyed flags are set only after all callbacks of the subtree, so an OnDestroy
            // can still reach its siblings, parents and children as undestroyed objects.
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                o._activeInHierarchy = false;
                foreach (var c in o._components)
                    c._destroyed = true;
                o._destroyed = true;
            }
            // Only the top object is unlinked, from its parent or from the scene's roots.
            // Descendants stay attached to it and leave the hierarchy together.
            var t = go._transform;
            if (t._parent is not null)
            {
                t._parent._children.Remove(t);
                t._parent = null;
            }
            else
            {
                go._scene.RemoveRoot(go);
            }
        }
        finally
        {
            ReturnObjects(objects);
        }
    }

    /// <summary>
    /// Follows the order of DestroyGameObject for a single component: OnDisable, routines and
    /// invokes stopped, engine deactivation, OnDestroy, engine destruction. The flag and the detach
    /// come last, so the callbacks still find the component on its object.
    /// </summary>
    private static void DestroyComponent(Component c)
    {
        var go = c._gameObject!;
        if (c is Behaviour b)
        {
            if (b._live)
                DisableLive(b);
            Routines.StopAll(b);
            Routines.CancelInvokes(b, null);
            if (go._activeInHierarchy)
                SafeEngineDeactivate(c);
            if (b._awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception($"{b.GetType().Name}.OnDestroy threw.", e, b);
                }
            }
        }
        else if (go._activeInHierarchy)
        {
            SafeEngineDeactivate(c);
        }
        SafeEngineDestroy(c);
        c._destroyed = true;
        go.DetachRaw(c);
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
            CollectSubtree(children[i]._gameObject!, into);
    }

    /// <summary>
    /// Like its two siblings below, logs an exception and swallows it, so one failing component
    /// does not keep the rest of the batch from being processed.
    /// </summary>
    private static void SafeEngineActivate(Component c)
    {
        try
        {
            c.EngineActivate();
        }
        catch (Exception e)
        {
            Log.Exception($"{c.GetType().Name}: activation failed.", e, c);
        }
    }

    private static void SafeEngineDeactivate(Component c)
    {
        try
        {
            c.EngineDeactivate();
        }
        catch (Exception e)
        {
            Log.Exception($"{c.GetType().Name}: deactivation failed.", e, c);
        }
    }

    private static void SafeEngineDestroy(Component c)
    {
        try
        {
            c.EngineDestroy();
        }
        catch (Exception e)
        {
            Log.Exception($"{c.GetType().Name}: destruction failed.", e, c);
        }
    }

    // Scratch lists (activation can nest: Awake may activate other objects).

    private static List<GameObject> RentObjects() => ObjectLists.Count > 0 ? ObjectLists.Pop() : new List<GameObject>(32);

    /// <summary>
    /// Clearing drops the references, so a pooled list does not keep destroyed objects alive.
    /// Callers return lists in a finally block and must not use them afterwards; each nested
    /// activation rents a list of its own.
    /// </summary>
    private static void ReturnObjects(List<GameObject> list)
    {
        list.Clear();
        ObjectLists.Push(list);
    }

    private static List<BatchEntry> RentBatch() => BatchLists.Count > 0 ? BatchLists.Pop() : new List<BatchEntry>(32);

    private static void ReturnBatch(List<BatchEntry> list)
    {
        list.Clear();
        BatchLists.Push(list);
    }

    /// <summary>
    /// Forgets all tracked objects without running OnDisable or OnDestroy on them. _sequence is not
    /// rewound, so numbers handed out later still sort after earlier ones.
    /// </summary>
    public static void Reset()
    {
        FixedList.Clear();
        UpdateList.Clear();
        LateList.Clear();
        StartQueue.Clear();
        StartScratch.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        ObjectLists.Clear();
        BatchLists.Clear();
    }

    /// <summary>
    /// Order is copied when the batch is built, and Index is the position in collection order,
    /// unique within one batch.
    /// </summary>
    private readonly record struct BatchEntry(int Order, int Index, Behaviour Behaviour);
}

/// <summary>Assets (not components) that release resources when destroyed.</summary>
internal interface IEngineDestroyable
{
    /// <summary>
    /// Reached only through the default case of DestroyImmediate, at most once per object; game
    /// objects and components take their own cases and are not called here.
    /// </summary>
    void OnEngineDestroyed();
}
