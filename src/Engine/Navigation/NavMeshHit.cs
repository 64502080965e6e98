namespace Korvath.Engine.Navigation;

/// <summary>Result of a navigation-mesh query: the point found, its distance, the edge normal, and the area bit there.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }

    public Vector3 normal { get; set; }

    public float distance { get; set; }

    /// <summary>The area bit (1 &lt;&lt; area id) of the mesh at <see cref="position"/>, not the query mask.</summary>
    public int mask { get; set; }

    public bool hit { get; set; }
}
