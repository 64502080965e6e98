using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The game's explosion: area damage with a haptic, a sound and a particle burst. What survives the blast shakes
/// the camera; an armoured character it kills is blown away as a ragdoll. Land mines and the bazooka's rockets
/// carry one.
/// </summary>
public class Boomer : Behaviour
{
    public const int BufferSize = 35;

    /// <summary>Camera-shake force when a hit target survives.</summary>
    public const float SurvivorImpulse = 0.5f;

    /// <summary>Upward modifier of the ragdoll blast.</summary>
    public const float UpwardsModifier = 3f;

    /// <summary>Seconds a detached boomer lives on after its blast.</summary>
    public const float DetachedLifeSeconds = 5f;

    public LayerMask damageAbleLayers;
    public int damage = 50;
    public ParticleSystem? particle;
    public float expRadius = 5f;
    public float expPower = 10f;

    // PERF: one buffer for every blast of this boomer; a blast is over before the next can start.
    private readonly Collider[] _results = new Collider[BufferSize];
    private readonly List<HealthController> _hit = new(BufferSize);

    /// <summary>How many times this boomer has exploded.</summary>
    public int BoomCount { get; private set; }

    /// <summary>Explodes now; with <paramref name="destroy"/> the boomer leaves its carrier and is removed 5 s later.</summary>
    public void Boom(bool destroy)
    {
        BoomCount++;
        if (FeedbackManager.Instance is { } feedback && feedback)
            feedback.GenerateHaptic(HapticType.HeavyImpact);
        Blast();
        if (SoundManager.Instance is { } sound && sound)
            sound.PlaySound(SoundType.Explosion);
        if (particle)
            particle!.Play();
        if (!destroy)
            return;
        Transform? hub = MiniGameManager.Instance is { } scene && scene ? scene.transform : null;
        transform.SetParent(hub, true);
        Destroy(gameObject, DetachedLifeSeconds);
    }

    /// <summary>Damages every health controller within <see cref="expRadius"/> on <see cref="damageAbleLayers"/> once.</summary>
    public void Blast()
    {
        Vector3 centre = transform.position;
        int count = Phys.OverlapSphereNonAlloc(centre, expRadius, _results, damageAbleLayers);
        _hit.Clear();
        for (int i = 0; i < count; i++)
        {
            Collider c = _results[i];
            _results[i] = null!;
            if (!c || !c.TryGetComponent(out HealthController? health) || !health || _hit.Contains(health!))
                continue;
            _hit.Add(health!);
        }
        for (int i = 0; i < _hit.Count; i++)
            Hit(_hit[i], centre);
        _hit.Clear();
    }

    private void Hit(HealthController health, Vector3 centre)
    {
        if (!health)
            return;
        health.GetDamage(damage);
        if (!health.IsDeath())
        {
            if (FeedbackManager.Instance is { } feedback && feedback)
                feedback.GenerateImpulse(SurvivorImpulse);
            return;
        }
        if (health is not CharacterHealthController { ArmoredCharacter: { } character } || !character || !character.isAlive)
            return;
        if (character.ragdoller is { } ragdoller && ragdoller)
        {
            ragdoller.SetRagdoll(true, false);
            ragdoller.Explode(expPower, centre, expRadius, UpwardsModifier);
        }
        character.Die();
    }
}
