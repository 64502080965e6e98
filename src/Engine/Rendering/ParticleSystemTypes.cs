namespace Korvath.Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Cone = 4,
    Box = 5,
}

public enum ParticleSystemCurveMode
{
    Constant = 0,
    TwoConstants = 3,
}

/// <summary>A value that is either a constant or picked at random between two constants per particle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public float constant
    {
        readonly get => constantMax;
        set
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = value;
        }
    }

    /// <summary>The value for a random number in [0, 1].</summary>
    public readonly float Evaluate(float random01) =>
        mode == ParticleSystemCurveMode.TwoConstants ? constantMin + (constantMax - constantMin) * random01 : constantMax;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>A colour, or a random blend between two colours per particle.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemCurveMode mode;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemCurveMode.Constant;
        colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        colorMin = min;
        colorMax = max;
    }

    public Color color
    {
        readonly get => colorMax;
        set
        {
            mode = ParticleSystemCurveMode.Constant;
            colorMin = colorMax = value;
        }
    }

    public readonly Color Evaluate(float random01) =>
        mode == ParticleSystemCurveMode.TwoConstants ? Color.LerpUnclamped(colorMin, colorMax, random01) : colorMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);
}

/// <summary>A burst of particles at <see cref="time"/> seconds into each loop, repeated <see cref="cycleCount"/> times.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}

/// <summary>One live particle as simulated on the CPU and drawn as a billboard by the backend.</summary>
public struct Particle
{
    /// <summary>World position (world simulation space) or position local to the system's transform.</summary>
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
}

/// <summary>Main settings of a particle system.</summary>
[Serializable]
public sealed class MainModule
{
    public bool loop = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public MinMaxCurve startDelay;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;
    public MinMaxGradient startColor = Color.white;
    /// <summary>Multiplies world gravity (0, −9.81, 0).</summary>
    public MinMaxCurve gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}

/// <summary>How many particles are born: a rate per second plus bursts.</summary>
[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;
    public MinMaxCurve rateOverTime = 10f;
    public List<Burst> bursts = [];

    public int burstCount => bursts.Count;

    public void SetBursts(Burst[] newBursts)
    {
        bursts.Clear();
        bursts.AddRange(newBursts);
    }

    public void SetBurst(int index, Burst burst)
    {
        while (bursts.Count <= index)
            bursts.Add(default);
        bursts[index] = burst;
    }

    public Burst GetBurst(int index) => bursts[index];
}

/// <summary>Where particles are born and which way they fly.</summary>
[Serializable]
public sealed class ShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    /// <summary>Box size.</summary>
    public Vector3 scale = Vector3.One;
    public Vector3 position;
}
