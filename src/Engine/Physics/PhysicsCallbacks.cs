using System.Reflection;

namespace Korvath.Engine.Physics;

/// <summary>
/// Trigger and collision callbacks to the behaviours of an object, disabled ones included. Which callbacks a
/// behaviour type overrides is found once per type, so objects without receivers cost a flag test.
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
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter))) flags |= TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay))) flags |= TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit))) flags |= TriggerExit;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter))) flags |= CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay))) flags |= CollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit))) flags |= CollisionExit;
        Cache[type] = flags;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }

    public static bool Wants(GameObject go, int flag)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b._destroyed && (Flags(b) & flag) != 0)
                return true;
        return false;
    }

    public static void CallTrigger(GameObject go, Collider other, int flag)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || (Flags(b) & flag) == 0)
                continue;
            try
            {
                switch (flag)
                {
                    case TriggerEnter: b.OnTriggerEnter(other); break;
                    case TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{b.GetType().Name} trigger callback threw.", e, b);
            }
            if (go._destroyed)
                return;
        }
    }

    public static void CallCollision(GameObject go, Collision collision, int flag)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || (Flags(b) & flag) == 0)
                continue;
            try
            {
                switch (flag)
                {
                    case CollisionEnter: b.OnCollisionEnter(collision); break;
                    case CollisionStay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{b.GetType().Name} collision callback threw.", e, b);
            }
            if (go._destroyed)
                return;
        }
    }

    public static void Reset() => Cache.Clear();
}
