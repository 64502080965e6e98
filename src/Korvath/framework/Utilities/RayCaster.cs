using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace OlvoStudio.Utilities;

/// <summary>
/// Casts a physics ray (or a line between two transforms) when asked and turns the hits of successive
/// casts into enter, stay and exit events: the first cast that hits a collider raises enter, later casts
/// that hit the same collider raise stay, and a cast that hits something else or nothing raises exit for
/// the collider hit before.
/// </summary>
public sealed class RayCaster : Behaviour
{
    /// <summary>Which axis of <see cref="startTransform"/> the ray follows.</summary>
    public enum Direction
    {
        Forward = 0,
        Backward = 1,
        Up = 2,
        Down = 3,
    }

    public Direction direction;
    /// <summary>The ray's origin (before <see cref="offset"/>) and the start of the line cast.</summary>
    public Transform? startTransform;
    /// <summary>The far end of the line cast.</summary>
    public Transform? endTransform;
    /// <summary>Added to the start position to form the ray's origin.</summary>
    public Vector3 offset;
    /// <summary>Longest distance the ray reaches, in metres.</summary>
    public float rayLength;
    /// <summary>Layers the casts can hit.</summary>
    public LayerMask layerMask;
    public EngineEvent<Collider> onRayEnter = new();
    public EngineEvent<Collider> onRayStay = new();
    public EngineEvent<Collider> onRayExit = new();

    private Collider? _previousCollider;
    private RaycastHit _hit;
    private Vector3 _direction;
    private Vector3 _origin;

    /// <summary>The hit record of the last cast (no collider when it hit nothing).</summary>
    public RaycastHit LastHit => _hit;

    /// <summary>The collider the last cast hit, or null.</summary>
    public Collider? PreviousCollider => _previousCollider;

    /// <summary>The origin of the last ray cast.</summary>
    public Vector3 LastOrigin => _origin;

    /// <summary>The direction of the last ray cast.</summary>
    public Vector3 LastDirection => _direction;

    /// <summary>The chosen axis of the start transform (forward for a value outside the four).</summary>
    public Vector3 GetNormalizedDirection()
    {
        Transform start = StartTransform;
        return direction switch
        {
            Direction.Backward => -start.forward,
            Direction.Up => start.up,
            Direction.Down => -start.up,
            _ => start.forward,
        };
    }

    /// <summary>Casts the ray from the start (plus offset) along the chosen axis; true when it hit a collider.</summary>
    public bool CastRay()
    {
        _direction = GetNormalizedDirection();
        _origin = StartTransform.position + offset;
        if (!Physics.Raycast(_origin, _direction, out _hit, rayLength, layerMask.value))
            _hit = default;
        return Process();
    }

    /// <summary>Casts the line from the start transform to the end transform; true when it hit a collider.</summary>
    public bool CastLine()
    {
        if (endTransform == null)
        {
            Log.Warning("RayCaster: '" + name + "' has no end transform to cast a line to.", this);
            return false;
        }
        if (!Physics.Linecast(StartTransform.position, endTransform.position, out _hit, layerMask.value))
            _hit = default;
        return Process();
    }

    /// <summary>Raises enter, stay or exit for <paramref name="currentCollider"/> against the collider hit before, then remembers it.</summary>
    public void ProcessCollision(Collider? currentCollider)
    {
        Collider? previous = _previousCollider != null ? _previousCollider : null;
        if (currentCollider != null)
        {
            if (ReferenceEquals(currentCollider, previous))
            {
                DoEvent(onRayStay, currentCollider);
            }
            else
            {
                if (previous != null)
                    DoEvent(onRayExit, previous);
                DoEvent(onRayEnter, currentCollider);
            }
        }
        else if (previous != null)
        {
            DoEvent(onRayExit, previous);
        }
        _previousCollider = currentCollider != null ? currentCollider : null;
    }

    /// <summary>Invokes <paramref name="action"/> with the collider when the event exists.</summary>
    public void DoEvent(EngineEvent<Collider>? action, Collider objCollider) => action?.Invoke(objCollider);

    /// <summary><paramref name="existingMask"/> with the bit of the named layer added.</summary>
    public static int GetLayerMask(string layerName, int existingMask = 0) =>
        existingMask | (1 << (LayerMask.NameToLayer(layerName) % 32));

    // Without a start transform the component's own transform is the start.
    private Transform StartTransform => startTransform != null ? startTransform : transform;

    private bool Process()
    {
        Collider? hit = _hit.collider;
        ProcessCollision(hit);
        return hit != null;
    }
}
