namespace Korvath.Engine.Cameras;

/// <summary>
/// Several weighted transforms that a virtual camera can follow or look at as one: each brain update moves
/// this object to the members' weighted centre. Members with no transform or zero weight are skipped.
/// </summary>
public sealed class TargetGroup : Behaviour
{
    internal static readonly List<TargetGroup> Live = new(8);

    /// <summary>A member: transform, weight and radius (world units, used by the bounding box).</summary>
    [Serializable]
    public struct Target
    {
        public Transform? target;
        public float weight;
        public float radius;
    }

    public Target[] Targets = [];

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < Targets.Length; i++)
                if (Targets[i].target is { } t && t && Targets[i].weight > 0f)
                    return false;
            return true;
        }
    }

    public void AddMember(Transform t, float weight, float radius)
    {
        Array.Resize(ref Targets, Targets.Length + 1);
        Targets[^1] = new Target { target = t, weight = weight, radius = radius };
    }

    public void RemoveMember(Transform t)
    {
        int i = FindMember(t);
        if (i < 0)
            return;
        var list = new List<Target>(Targets);
        list.RemoveAt(i);
        Targets = [.. list];
    }

    public int FindMember(Transform t)
    {
        for (int i = 0; i < Targets.Length; i++)
            if (ReferenceEquals(Targets[i].target, t))
                return i;
        return -1;
    }

    /// <summary>Weighted centre of the members (this object's position when empty).</summary>
    public Vector3 Position
    {
        get
        {
            var sum = Vector3.Zero;
            float w = 0f;
            for (int i = 0; i < Targets.Length; i++)
            {
                ref var m = ref Targets[i];
                if (m.target is not { } t || !t || m.weight <= 0f)
                    continue;
                sum += t.position * m.weight;
                w += m.weight;
            }
            return w > 0f ? sum / w : transform.position;
        }
    }

    /// <summary>Box around every member's sphere.</summary>
    public Bounds BoundingBox
    {
        get
        {
            bool any = false;
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < Targets.Length; i++)
            {
                ref var m = ref Targets[i];
                if (m.target is not { } t || !t || m.weight <= 0f)
                    continue;
                var member = new Bounds(t.position, new Vector3(m.radius * 2f));
                if (!any)
                    b = member;
                else
                    b.Encapsulate(member);
                any = true;
            }
            return b;
        }
    }

    /// <summary>Radius of a sphere around the centre holding every member's sphere.</summary>
    public float Radius
    {
        get
        {
            var c = Position;
            float r = 0f;
            for (int i = 0; i < Targets.Length; i++)
            {
                ref var m = ref Targets[i];
                if (m.target is not { } t || !t || m.weight <= 0f)
                    continue;
                r = Math.Max(r, Vector3.Distance(c, t.position) + m.radius);
            }
            return r;
        }
    }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
            Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    internal static void UpdateAll()
    {
        for (int i = 0; i < Live.Count; i++)
        {
            var g = Live[i];
            if (!g.IsEmpty)
                g.transform.position = g.Position;
        }
    }
}
