/*
 * Copies a game object with its components and children, and returns the counterpart of the object
 * it was asked to copy. Instantiate first has CloneTree build the bare hierarchy in the holder
 * scene, filling a map from each source object to its copy. Only then are fields copied, through
 * per-type plans that PlanFor builds by reflection and caches, with the map redirecting references
 * inside the hierarchy. After that come the EngineAfterClone hooks, the placement under a parent
 * or in a scene, and finally activation; each stage relies on the one before it.
 */
using System.Collections;
using System.Reflection;
using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>
/// Deep-clones hierarchies. Fields of cloned components follow fixed rules: values and outside references
/// are copied; references into the source hierarchy point at their counterparts; lists and arrays are new
/// collections; [Serializable] plain records are cloned; events keep persistent listeners only; delegates
/// start empty; other reference types keep the value a freshly constructed component has.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by runtime type and shared by every clone; PlanFor locks this dictionary for both
    /// lookup and building.
    /// </summary>
    private static readonly Dictionary<Type, FieldPlan[]> Plans = [];

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        // Passing a component clones its whole game object, children included; the return
        // statement then picks out that component's copy.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        // Source object to copy, compared by identity, for game objects, transforms and components
        // alike.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var targetScene = parent is not null ? parent._gameObject!._scene : SceneManager.TargetSceneForNewObjects();

        // Build the object tree without waking anything: the clone sits in a never-activated holder scene.
        var holder = SceneManager.PrefabScene;
        var cloneRoot = CloneTree(sourceRoot, holder, null, map);
        cloneRoot.NameCore = sourceRoot.NameCore + "(Clone)";

        // Runs only once the whole tree is in the map, so a field on the root can point at a
        // component of its last child. Transforms are left out because CloneTree has already
        // copied their pose.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && src is not Transform)
                CopyFields(sc, dc, map);
        // A separate loop, so that each hook finds the fields of all the other copied components
        // filled in; transforms get the hook too.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc)
                dc.EngineAfterClone(sc);

        // Place it, then wake it through the normal activation path.
        holder.RemoveRoot(cloneRoot);
        var t = cloneRoot._transform;
        if (parent is not null)
        {
            Lifecycle.MoveToScene(cloneRoot, targetScene);
            t._parent = parent;
            parent._children.Add(t);
            // Without this the clone keeps the source's local pose under the new parent. With
            // unrotated, unscaled parents, a source at local x 1 under a parent at x 10, cloned
            // under one at x 5, ends at world x 11 if the flag is set and at 6 if not.
            if (worldPositionStays)
            {
                var wp = sourceRoot._transform.position;
                var wr = sourceRoot._transform.rotation;
                t.position = wp;
                t.rotation = wr;
            }
        }
        else
        {
            Lifecycle.MoveToScene(cloneRoot, targetScene);
            targetScene.AddRoot(cloneRoot);
        }
        // An explicit position overrides the pose chosen above; rotation is read only along with
        // it, and a null one then means identity.
        if (position.HasValue)
        {
            t.position = position.Value;
            t.rotation = rotation ?? Quaternion.Identity;
        }
        else
        {
            t.localPosition = t.localPosition; // pose caches refresh under the new parent
        }
        // Comes last so that whatever wakes here finds its fields, parent and pose already in
        // place.
        Lifecycle.RefreshActive(cloneRoot);

        return original is GameObject ? (T)(EngineObject)cloneRoot : (T)map[original];
    }

    private static GameObject CloneTree(GameObject source, SceneData holder, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var clone = new GameObject(source.NameCore, holder, source._activeSelf);
        clone.TagCore = source.TagCore;
        clone.LayerCore = source.LayerCore;
        clone._transform.CopyLocalPoseFrom(source._transform);
        map[source] = clone;
        map[source._transform] = clone._transform;
        // A child starts out as a root of the holder scene, so it leaves the root list before it
        // is attached to its parent.
        if (parent is not null)
        {
            holder.RemoveRoot(clone);
            parent.AttachChildRaw(clone._transform);
        }
        foreach (var c in source._components)
        {
            // The transform came with the new game object and is already mapped. A destroyed
            // component gets no map entry, so Remap leaves references to it as they are.
            if (c is Transform || c._destroyed)
                continue;
            // Needs a parameterless constructor, which may be private. Its field initialisers
            // supply the values that Fresh fields keep.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.AttachRaw(copy);
            // Set through EnabledCore because the public setter would notify Lifecycle, and the
            // clone is not active yet.
            if (c is Behaviour sb)
                ((Behaviour)copy).EnabledCore = sb.EnabledCore;
            map[c] = copy;
        }
        foreach (var child in source._transform._children)
            CloneTree(child._gameObject!, holder, clone._transform, map);
        return clone;
    }

    private static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanFor(source.GetType()))
        {
            if (plan.Rule == FieldRule.Fresh)
                continue;
            var value = plan.Field.GetValue(source);
            plan.Field.SetValue(target, CloneValue(value, plan.Field.FieldType, plan.Rule, map));
        }
    }

    /// <summary>
    /// A null in the source is written as null, replacing any default the constructor had set.
    /// </summary>
    private static object? CloneValue(object? value, Type declared, FieldRule rule, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null)
            return null;
        switch (rule)
        {
            case FieldRule.Copy:
                // A field declared as an interface or object may hold a component, so the value
                // itself is checked and remapped.
                return value is EngineObject eo ? Remap(eo, map) : value;
            case FieldRule.EngineObject:
                return Remap((EngineObject)value, map);
            case FieldRule.Event:
                return ((IClonableEvent)value).CloneRemapped(o => Remap(o, map));
            case FieldRule.Collection:
                return CloneCollection(value, map);
            case FieldRule.Record:
                return CloneRecord(value, map);
            default:
                return null;
        }
    }

    private static EngineObject Remap(EngineObject o, Dictionary<EngineObject, EngineObject> map) =>
        map.TryGetValue(o, out var mapped) ? mapped : o;

    private static object CloneElement(object? element, Dictionary<EngineObject, EngineObject> map)
    {
        if (element is null)
            return null!;
        var type = element.GetType();
        var rule = RuleFor(type);
        // The rule follows the element's runtime type, not the list's declared one. An element has
        // no constructor default to keep, so Fresh becomes Copy and the reference is shared.
        return CloneValue(element, type, rule == FieldRule.Fresh ? FieldRule.Copy : rule, map)!;
    }

    private static object CloneCollection(object value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is Array array)
        {
            var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(CloneElement(array.GetValue(i), map), i);
            return copy;
        }
        var list = (IList)value;
        // The copy keeps the source's capacity: a scratch list sized up front stays sized in every clone, so its
        // first use in a frame does not grow it.
        int capacity = Math.Max(list.Count, RuntimeLists.CapacityOf(list));
        // A list of 3 items with capacity 64 yields a new list of capacity 64.
        var newList = RuntimeLists.Create(value.GetType(), capacity) ?? (IList)Activator.CreateInstance(value.GetType(), capacity)!;
        foreach (var item in list)
            newList.Add(CloneElement(item, map));
        return newList;
    }

    private static object CloneRecord(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var type = value.GetType();
        // A class record starts from its own constructor, so its Fresh fields keep those values.
        // Records are not entered in the map: two fields sharing one record end up with a copy
        // each.
        object copy = type.IsValueType ? value : (Activator.CreateInstance(type, nonPublic: true) ?? value);
        foreach (var plan in PlanFor(type))
        {
            if (plan.Rule == FieldRule.Fresh)
                continue;
            plan.Field.SetValue(copy, CloneValue(plan.Field.GetValue(value), plan.Field.FieldType, plan.Rule, map));
        }
        return copy;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan))
                return plan;
            var list = new List<FieldPlan>();
            // Walks up the base types one by one, because reflection does not return a base
            // class's private fields when asked about the derived type.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                if (t == typeof(Behaviour))
                    break; // enabled is copied by the cloner itself; the rest is lifecycle state.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Other readonly fields stay in the plan and are overwritten by reflection: a
                    // readonly List<int> gets a new list.
                    if (f.IsInitOnly && !f.FieldType.IsValueType && RuleFor(f.FieldType) == FieldRule.Fresh)
                        continue;
                    var rule = f.IsDefined(typeof(NotClonedAttribute)) ? FieldRule.Fresh : RuleFor(f.FieldType);
                    list.Add(new FieldPlan(f, rule));
                }
            }
            plan = [.. list];
            Plans[type] = plan;
            return plan;
        }
    }

    /// <summary>
    /// The order of tests matters: delegates, engine objects and events must be caught before the
    /// [Serializable] checks could class them as records. A Dictionary&lt;string, int&gt; passes
    /// every test and ends as Fresh, while a field typed as an interface is shared.
    /// </summary>
    private static FieldRule RuleFor(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return FieldRule.Copy;
        if (typeof(Delegate).IsAssignableFrom(type))
            return FieldRule.Fresh;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return FieldRule.EngineObject;
        if (typeof(IClonableEvent).IsAssignableFrom(type))
            return FieldRule.Event;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return FieldRule.Collection;
        if (type.IsValueType)
            return type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
                ? FieldRule.Record
                : FieldRule.Copy;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            return FieldRule.Record;
        if (type == typeof(object) || type.IsInterface || type.IsAbstract)
            return FieldRule.Copy; // Unknown shape: the reference is shared, as an outside reference would be.
        return FieldRule.Fresh;
    }

    private enum FieldRule
    {
        Copy,
        EngineObject,
        Event,
        Collection,
        Record,
        Fresh,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldRule Rule);
}

/// <summary>Events whose persistent listeners follow their targets into clones.</summary>
internal interface IClonableEvent
{
    /// <summary>
    /// The function passed in returns the counterpart of an object inside the cloned hierarchy and
    /// hands any other object back unchanged.
    /// </summary>
    object CloneRemapped(Func<EngineObject, EngineObject> remap);
}
