using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;

namespace Korvath.Playthrough;

/// <summary>
/// Walks by the baked ground: a path from the player to the goal on the navigation mesh, followed corner by
/// corner, planned again every second or when the goal moves. When the player makes no headway for a while it
/// steps aside for a moment (a seeded choice of side, the other one when held at the same spot again, and off any
/// solid the body touches) and plans again.
/// </summary>
public sealed class PlaythroughNavigator
{
    private const float ReplanSeconds = 1f;
    private const float CornerReachedMetres = 0.6f;
    private const float StuckSeconds = 1.5f;
    private const float SidestepSeconds = 0.6f;

    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[256];
    private readonly RngStream _rng;
    private int _cornerCount;
    private int _corner;
    private Vector3 _goal = new(float.NaN);
    private float _plannedAt = float.NegativeInfinity;
    private Vector3 _progressPoint;
    private float _progressAt;
    private float _sidestepUntil;
    private Vector3 _sidestep;
    private Vector3 _stuckAt = new(float.NaN);
    private float _stuckSince = float.NegativeInfinity;
    private float _side = 1f;

    /// <summary>Held again within this distance and time of the last hold: the same spot.</summary>
    private const float SameSpotMetres = 1.5f, SameSpotSeconds = 10f;

    public PlaythroughNavigator(int seed) => _rng = new RngStream(seed);

    /// <summary>The goal was reached on the last call.</summary>
    public bool Arrived { get; private set; }

    /// <summary>The last plan found no way to the goal (the bot then walks straight at it).</summary>
    public bool NoPath { get; private set; }

    /// <summary>Forgets the plan (a new goal, a respawn).</summary>
    public void Reset()
    {
        _goal = new Vector3(float.NaN);
        _cornerCount = 0;
        _sidestepUntil = 0f;
    }

    /// <summary>The flat direction to walk from <paramref name="from"/> towards <paramref name="goal"/>; zero once within <paramref name="radius"/>.</summary>
    public Vector3 Direction(Vector3 from, Vector3 goal, float radius, float now)
    {
        if (Flat(goal - from).Length() <= radius)
        {
            Arrived = true;
            _progressPoint = from;
            _progressAt = now;
            return Vector3.Zero;
        }
        Arrived = false;
        if (now < _sidestepUntil)
            return _sidestep;
        if (Flat(from - _progressPoint).Length() > 0.5f)
        {
            _progressPoint = from;
            _progressAt = now;
        }
        else if (now - _progressAt > StuckSeconds)
        {
            // No headway: step aside, off whatever solid the body presses against, then plan afresh. Held at the
            // same spot again soon after, the other side this time (the same side led back into the same corner).
            bool again = Flat(from - _stuckAt).Length() < SameSpotMetres && now - _stuckSince < SameSpotSeconds;
            float side = again ? -_side : _rng.NextFloat() < 0.5f ? -1f : 1f;
            _side = side;
            _stuckAt = from;
            _stuckSince = now;
            Vector3 ahead = Flat(goal - from);
            ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            _sidestep = new Vector3(ahead.Z * side, 0f, -ahead.X * side) * 0.8f - ahead * 0.4f + AwayFromSolids(from);
            if (_sidestep.LengthSquared() > 1f)
                _sidestep = Vector3.Normalize(_sidestep);
            _sidestepUntil = now + SidestepSeconds;
            _progressAt = now + SidestepSeconds;
            _plannedAt = float.NegativeInfinity;
            return _sidestep;
        }
        if (Vector3.DistanceSquared(goal, _goal) > 0.25f || now - _plannedAt > ReplanSeconds)
            Plan(from, goal, now);
        while (_corner < _cornerCount && Flat(_corners[_corner] - from).Length() < CornerReachedMetres)
            _corner++;
        Vector3 next = _corner < _cornerCount ? _corners[_corner] : goal;
        Vector3 d = Flat(next - from);
        return d.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary>A push off the solids the player's body touches at <paramref name="from"/> (zero when it touches none).</summary>
    private static Vector3 AwayFromSolids(Vector3 from)
    {
        int count = Physics.OverlapSphereNonAlloc(from + new Vector3(0f, 0.5f, 0f), TouchMetres, Touching, LayerMask.GetMask("Obstacle", "Breakable"), QueryTriggerInteraction.Ignore);
        Vector3 away = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            Bounds box = Touching[i].bounds;
            Vector3 closest = Vector3.Clamp(from, box.min, box.max);
            Vector3 off = Flat(from - closest);
            away += off.LengthSquared() > 1e-6f ? Vector3.Normalize(off) : Vector3.Zero;
        }
        return away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * 0.6f : Vector3.Zero;
    }

    private const float TouchMetres = 0.6f;
    private static readonly Collider[] Touching = new Collider[8];

    /// <summary>The colliders of the last look-up belong to the old host's scene: a new host lets them go.</summary>
    [StaticReset]
    private static void ForgetTouching() => Array.Clear(Touching);

    private void Plan(Vector3 from, Vector3 goal, float now)
    {
        _goal = goal;
        _plannedAt = now;
        _corner = 0;
        _cornerCount = 0;
        NoPath = true;
        if (!NavMesh.hasData)
            return;
        Vector3 start = NavMesh.SamplePosition(from, out NavMeshHit a, 2f, NavMesh.AllAreas) ? a.position : from;
        Vector3 end = NavMesh.SamplePosition(goal, out NavMeshHit b, 4f, NavMesh.AllAreas) ? b.position : goal;
        // Round the holes and the crumbling stones when there is another way; over them only when there is none.
        bool safe = NavMesh.CalculatePath(start, end, SafeAreas, _path) && _path.status == NavMeshPathStatus.PathComplete;
        if (!safe && (!NavMesh.CalculatePath(start, end, NavMesh.AllAreas, _path) || _path.status == NavMeshPathStatus.PathInvalid))
            return;
        NoPath = _path.status != NavMeshPathStatus.PathComplete;
        _cornerCount = _path.GetCornersNonAlloc(_corners);
        // The first corner is where the player stands.
        _corner = _cornerCount > 1 ? 1 : 0;
    }

    /// <summary>Every area but the holes and the crumbling stones (the level's fall areas).</summary>
    public const int SafeAreas = NavMesh.AllAreas
        & ~(1 << Korvath.Content.Scenes.Level1Enemies.HoleArea)
        & ~(0xFFF << Korvath.Content.Scenes.Level1Enemies.FirstStoneArea);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
