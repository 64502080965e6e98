using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Stacks the shown side buttons under it from its origin downwards, one <see cref="spacing"/> apart, in their
/// sibling order; hidden ones take no place. Only the height is set: the buttons slide in and out along x.
/// </summary>
public class ScreenButtonColumn : Behaviour
{
    /// <summary>Distance between the centres of two neighbouring buttons.</summary>
    public float spacing = 180f;

    protected override void LateUpdate()
    {
        Transform t = transform;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            float y = -spacing * shown++;
            Vector3 local = child.localPosition;
            if (local.Y != y)
                child.localPosition = new Vector3(local.X, y, local.Z);
        }
    }
}
