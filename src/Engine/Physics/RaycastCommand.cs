/*
 * Carries one ray's query settings as a mutable value, stored exactly as given: direction is not
 * normalized here.
 */
namespace Korvath.Engine.Physics;

/// <summary>One ray of a <see cref="Physics.RaycastBatch"/>.</summary>
public struct RaycastCommand
{
    /// <summary>
    /// `default` and `new()` bypass this constructor, leaving distance and layerMask at 0.
    /// </summary>
    public RaycastCommand(Vector3 from, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        this.from = from;
        this.direction = direction;
        this.distance = distance;
        this.layerMask = layerMask;
        // No parameter covers this; assign the property afterwards to override it per ray.
        queryTriggerInteraction = QueryTriggerInteraction.UseGlobal;
    }

    public Vector3 from { get; set; }

    public Vector3 direction { get; set; }

    public float distance { get; set; }

    public int layerMask { get; set; }

    public QueryTriggerInteraction queryTriggerInteraction { get; set; }
}
