/*
 * Computes rotations that face toward or away from a point, and searches transform hierarchies by
 * name. The facing overloads reduce a transform or game object to its world position and end in
 * one of two direction formulas, both with Vec3.up as the up axis. The Get variants only return a
 * rotation, while the LookAt and LookAwayFrom methods turn the transform itself. The multi-result
 * search runs the single-result search once per direct child.
 */
using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Facing helpers and name searches over transform hierarchies.</summary>
public static class TransformExtensions
{
    public static void LookAt(this Transform self, GameObject target) => self.LookAt(target.transform.position, Vec3.up);

    public static Quaternion GetLookAtRotation(this Transform self, Vector3 target) => Quat.LookRotation(target - self.position, Vec3.up);

    public static Quaternion GetLookAtRotation(this Transform self, Transform target) => self.GetLookAtRotation(target.position);

    public static Quaternion GetLookAtRotation(this Transform self, GameObject target) => self.GetLookAtRotation(target.transform.position);

    public static void LookAwayFrom(this Transform self, Vector3 target) => self.rotation = self.GetLookAwayFromRotation(target);

    public static void LookAwayFrom(this Transform self, Transform target) => self.LookAwayFrom(target.position);

    public static void LookAwayFrom(this Transform self, GameObject target) => self.LookAwayFrom(target.transform.position);

    /// <summary>
    /// The subtraction is reversed compared with the look-at form: from the origin, a target at (0,
    /// 0, 5) gives the direction (0, 0, -5).
    /// </summary>
    public static Quaternion GetLookAwayFromRotation(this Transform self, Vector3 target) => Quat.LookRotation(self.position - target, Vec3.up);

    public static Quaternion GetLookAwayFromRotation(this Transform self, Transform target) => self.GetLookAwayFromRotation(target.position);

    public static Quaternion GetLookAwayFromRotation(this Transform self, GameObject target) => self.GetLookAwayFromRotation(target.transform.position);

    /// <summary>The first transform named <paramref name="aName"/>, breadth first, starting with <paramref name="aParent"/> itself.</summary>
    public static Transform? FindDeepComponentInChildren(this Transform aParent, string aName)
    {
        // The queue makes the search go level by level, so a shallow match wins over a deeper one
        // in an earlier branch; among equals in depth, child order decides.
        var queue = new Queue<Transform>();
        queue.Enqueue(aParent);
        while (queue.Count > 0)
        {
            Transform current = queue.Dequeue();
            if (current.name == aName)
                return current;
            for (int i = 0; i < current.childCount; i++)
                queue.Enqueue(current.GetChild(i));
        }
        return null;
    }

    /// <summary>
    /// At most one match per direct child, in child order: the child itself when it has the name (its
    /// subtree is then skipped), otherwise the first match below it. The parent itself is never included.
    /// </summary>
    public static Transform[] FindDeepComponentsInChildren(this Transform parent, string childName)
    {
        var found = new List<Transform>();
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.name == childName)
            {
                found.Add(child);
                // The deep search starts with the child itself, so falling through would add the
                // same transform a second time.
                continue;
            }
            Transform? deep = child.FindDeepComponentInChildren(childName);
            if (deep is not null)
                found.Add(deep);
        }
        return [.. found];
    }

    /// <summary>
    /// Direct children only, in child order. The array is a new snapshot, so callers can reparent
    /// children while looping over it without shifting its entries.
    /// </summary>
    public static Transform[] GetChildren(this Transform parent)
    {
        var children = new Transform[parent.childCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = parent.GetChild(i);
        return children;
    }
}
