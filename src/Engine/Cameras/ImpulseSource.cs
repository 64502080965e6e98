namespace Korvath.Engine.Cameras;

/// <summary>
/// Fires camera shakes: every brain adds a damped 12 Hz oscillation along <see cref="Direction"/> lasting
/// 0.5 s, with an amplitude of <see cref="Amplitude"/> world units per unit of force.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    /// <summary>World units of shake per unit of force.</summary>
    public float Amplitude = 0.25f;

    /// <summary>Shake axis in world space (normalised when fired).</summary>
    public Vector3 Direction = new(0f, 1f, 0f);

    public void GenerateImpulse() => GenerateImpulse(1f);

    public void GenerateImpulse(float force)
    {
        if (!float.IsFinite(force) || force == 0f)
            return;
        var dir = Vec3.Normalize(Direction);
        if (dir == Vector3.Zero)
            dir = Vec3.up;
        CameraImpulse.Add(dir * (Amplitude * force));
    }

    public void GenerateImpulse(Vector3 velocity)
    {
        if (velocity.LengthSquared() > 0f)
            CameraImpulse.Add(velocity * Amplitude);
    }
}

/// <summary>The running shakes, summed by the brains (a fixed array: firing allocates nothing).</summary>
internal static class CameraImpulse
{
    public const float Duration = 0.5f;
    public const float Frequency = 12f;
    private const int MaxImpulses = 32;

    private static readonly (Vector3 Amplitude, float ScaledStart, float UnscaledStart)[] Impulses = new (Vector3, float, float)[MaxImpulses];
    private static int _count;

    public static void Add(Vector3 amplitude)
    {
        if (_count == MaxImpulses)
        {
            // Drop the oldest: a new hit matters more than the tail of an old one.
            Array.Copy(Impulses, 1, Impulses, 0, MaxImpulses - 1);
            _count--;
        }
        Impulses[_count++] = (amplitude, Time.time, Time.unscaledTime);
    }

    public static Vector3 Offset(bool unscaled)
    {
        float now = unscaled ? Time.unscaledTime : Time.time;
        var sum = Vector3.Zero;
        for (int i = _count - 1; i >= 0; i--)
        {
            var (amp, s, u) = Impulses[i];
            float age = now - (unscaled ? u : s);
            if (age >= Duration || age < 0f)
            {
                if (age >= Duration)
                {
                    Impulses[i] = Impulses[--_count];
                }
                continue;
            }
            float envelope = 1f - age / Duration;
            sum += amp * (envelope * envelope * MathF.Sin(MathF.Tau * Frequency * age + MathF.PI * 0.5f));
        }
        return sum;
    }

    public static int ActiveCount => _count;

    public static void Reset() => _count = 0;
}
