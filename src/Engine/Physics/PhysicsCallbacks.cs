namespace Korvath.Engine.Physics;

/// <summary>
/// Trigger and collision callbacks to the behaviours of an object, disabled ones included. Which callbacks a
/// behaviour type overrides is found once per type, and which an object receives is cached by its collider or body
/// until a component is added or removed, so objects without receivers cost a flag test.
/// </summary>
internal static class PhysicsCallbacks
{
    public const int Enter = 0, Stay = 1, Exit = 2;

    private const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;

    private static readonly Dictionary<Type, int> Cache = [];

    public static int TriggerFlag(int phase) => phase == Enter ? TriggerEnter : phase == Stay ? TriggerStay : TriggerExit;

    public static int CollisionFlag(int phase) => phase == Enter ? CollisionEnter : phase == Stay ? CollisionStay : CollisionExit;

    private static int Flags(Behaviour b)
    {
        var type = b.GetType();
        if (Cache.TryGetValue(type, out int flags))
            return flags;
        flags = 0;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnTriggerEnter))) flags |= TriggerEnter;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnTriggerStay))) flags |= TriggerStay;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnTriggerExit))) flags |= TriggerExit;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnCollisionEnter))) flags |= CollisionEnter;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnCollisionStay))) flags |= CollisionStay;
        if (BehaviourTypeInfo.Overrides(type, nameof(Behaviour.OnCollisionExit))) flags |= CollisionExit;
        Cache[type] = flags;
        return flags;
    }

    /// <summary>
    /// The callbacks some behaviour of <paramref name="go"/> receives, from the cache (<paramref name="version"/>,
    /// <paramref name="flags"/>) while the object's components are unchanged. A behaviour destroyed with its object
    /// may stay counted: the calls skip destroyed behaviours anyway.
    /// </summary>
    public static int ObjectFlags(GameObject go, ref int version, ref int flags)
    {
        if (version == go._componentsVersion)
            return flags;
        int all = 0;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b._destroyed)
                all |= Flags(b);
        version = go._componentsVersion;
        flags = all;
        return all;
    }

    public static void CallTrigger(GameObject go, Collider other, int flag) => Call(go, other, flag, InvokeTrigger, "trigger");

    public static void CallCollision(GameObject go, Collision collision, int flag) => Call(go, collision, flag, InvokeCollision, "collision");

    private static readonly Action<Behaviour, Collider, int> InvokeTrigger = static (b, other, flag) =>
    {
        switch (flag)
        {
            case TriggerEnter: b.OnTriggerEnter(other); break;
            case TriggerStay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    };

    private static readonly Action<Behaviour, Collision, int> InvokeCollision = static (b, collision, flag) =>
    {
        switch (flag)
        {
            case CollisionEnter: b.OnCollisionEnter(collision); break;
            case CollisionStay: b.OnCollisionStay(collision); break;
            default: b.OnCollisionExit(collision); break;
        }
    };

    /// <summary>Calls every receiving behaviour in component order; one that throws is logged and the rest still run,
    /// unless a callback destroyed the object.</summary>
    private static void Call<T>(GameObject go, T arg, int flag, Action<Behaviour, T, int> invoke, string kind)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || (Flags(b) & flag) == 0)
                continue;
            try
            {
                invoke(b, arg, flag);
            }
            catch (Exception e)
            {
                Log.Exception($"{b.GetType().Name} {kind} callback threw.", e, b);
            }
            if (go._destroyed)
                return;
        }
    }

    public static void Reset() => Cache.Clear();
}
