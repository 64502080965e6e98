using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using OlvoStudio.Utilities.Extensions;

namespace OlvoStudio.Utilities;

/// <summary>
/// Turns its object every late frame so its forward axis points away from the target (the main camera
/// by default), optionally keeping only one Euler axis and hiding its mesh when the target is close.
/// </summary>
public sealed class TargetLooker : Behaviour
{
    public Transform? target;
    public bool hideRendererWhenClose;

    /// <summary>Distance (metres) at or below which the mesh is hidden.</summary>
    public float closingDistance = 2.5f;

    public bool lockX;
    public bool lockY;
    public bool lockZ;

    private MeshRenderer? _mesh;

    protected override void Start()
    {
        if (target is null && Camera.main is { } main)
            target = main.transform;
    }

    protected override void LateUpdate()
    {
        if (!target)
            return;
        transform.LookAwayFrom(target!);
        if (lockX)
            transform.eulerAngles = new Vector3(transform.eulerAngles.X, 0f, 0f);
        if (lockY)
            transform.eulerAngles = new Vector3(0f, transform.eulerAngles.Y, 0f);
        if (lockZ)
            transform.eulerAngles = new Vector3(0f, 0f, transform.eulerAngles.Z);
        if (!hideRendererWhenClose)
            return;
        // Found once and kept: the look-up walks the hierarchy, too much for every frame.
        if (!_mesh)
            _mesh = GetComponentInChildren<MeshRenderer>();
        if (_mesh)
            _mesh!.enabled = Vector3.Distance(transform.position, target!.position) > closingDistance;
    }
}
