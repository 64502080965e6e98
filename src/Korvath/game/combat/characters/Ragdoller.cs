using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Switches a character between its animated body and a physical ragdoll, throws the ragdoll on a killing hit
/// or a blast, and freezes it (bodies kinematic, colliders off, root untouched) while a dead enemy sinks. While
/// the ragdoll is on, the procedural pose driver stops writing the limbs.
/// </summary>
public class Ragdoller : Behaviour, IArmoredCharacterAttachment, ICharacterSetter
{
    public Rigidbody? mainRb;

    /// <summary>The torso's body: the death camera and the revive use its position.</summary>
    public Rigidbody? bodyRb;
    public Collider[] ragdollCols = [];
    public Rigidbody[] ragdollRbs = [];
    public Collider? mainCol;
    public ArmoredCharacter? ArmoredCharacter { get; set; }

    /// <summary>Force of a throw (the engine's force mode: one step's worth).</summary>
    public float forcePower = 1000f;

    /// <summary>Force pressing every body down after a fall.</summary>
    public float fallForce = 5f;

    /// <summary>The limbs' pose driver, off while the ragdoll is on.</summary>
    public ProceduralRig? poseDriver;

    public bool IsRagdollOn { get; private set; }

    // The root body's own kind (kinematic or not) as the character was made: the animated body goes back to it.
    private bool? _mainKinematicAtRest;

    public virtual void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    /// <summary>On: colliders enabled, bodies simulated. Off: colliders disabled, bodies kinematic. Unless <paramref name="byPassMain"/>, the root's collider and body flip the other way.</summary>
    public void SetRagdoll(bool state, bool byPassMain)
    {
        IsRagdollOn = state;
        for (int i = 0; i < ragdollCols.Length; i++)
            if (ragdollCols[i])
                ragdollCols[i].enabled = state;
        for (int i = 0; i < ragdollRbs.Length; i++)
        {
            Rigidbody body = ragdollRbs[i];
            if (!body)
                continue;
            body.isKinematic = !state;
            body.interpolation = state ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            body.collisionDetectionMode = state ? CollisionDetectionMode.ContinuousDynamic : CollisionDetectionMode.Discrete;
        }
        // A frozen body keeps the pose it fell in; only a full switch back gives the limbs to the pose driver.
        if (poseDriver && (state || !byPassMain))
            poseDriver!.enabled = !state;
        if (byPassMain)
            return;
        if (mainCol)
            mainCol!.enabled = !state;
        if (mainRb)
        {
            // Frozen under the flying limbs; back on its feet, the root is what it was made as. A root the movement
            // carries (kinematic) that came back dynamic would keep every push it got and slide on without end.
            _mainKinematicAtRest ??= mainRb!.isKinematic;
            mainRb!.isKinematic = state || _mainKinematicAtRest.Value;
            if (!state)
            {
                mainRb.velocity = Vector3.Zero;
                mainRb.angularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Ragdoll on, and the body part nearest <paramref name="contactPoint"/> thrown along <paramref name="direction"/>.</summary>
    public virtual void MakeCharacterFly(Vector3 direction, Vector3 contactPoint)
    {
        SetRagdoll(true, false);
        ApplyForce(direction, contactPoint);
    }

    /// <summary>Pushes the body nearest to <paramref name="contactPoint"/> (the first of equally near ones) by direction × <see cref="forcePower"/>.</summary>
    public void ApplyForce(Vector3 direction, Vector3 contactPoint)
    {
        Rigidbody? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < ragdollRbs.Length; i++)
        {
            Rigidbody body = ragdollRbs[i];
            if (!body)
                continue;
            float d = Vector3.DistanceSquared(body.transform.position, contactPoint);
            if (d < best)
            {
                best = d;
                nearest = body;
            }
        }
        if (nearest)
            nearest!.AddForce(direction * forcePower);
    }

    /// <summary>Presses every body down by <see cref="fallForce"/>.</summary>
    public void ApplyForceToAll()
    {
        for (int i = 0; i < ragdollRbs.Length; i++)
            if (ragdollRbs[i])
                ragdollRbs[i].AddForce(new Vector3(0f, -1f, 0f) * fallForce);
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: the torso is pushed away from it (flat, lifted by 1) the harder the
    /// nearer it stood, (<paramref name="maxRadius"/> − flat distance) × <see cref="forcePower"/>. The power and
    /// upward modifier of the blast do not enter.
    /// </summary>
    public void Explode(float power, Vector3 position, float maxRadius, float upwardsMod)
    {
        if (!bodyRb)
            return;
        Vector3 own = transform.position;
        var offset = new Vector3(own.X - position.X, 0f, own.Z - position.Z);
        float distance = offset.Length();
        offset.Y = 1f;
        bodyRb!.AddForce(offset * ((maxRadius - distance) * forcePower));
    }
}
