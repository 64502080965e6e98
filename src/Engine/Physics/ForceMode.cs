namespace Korvath.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns its argument into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: velocity changes by F · fixedΔt / mass in the next step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration in m/s²: velocity changes by a · fixedΔt, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>Instant impulse in N·s: velocity changes by F / mass.</summary>
    Impulse = 1,
    /// <summary>Instant velocity change in m/s, whatever the mass.</summary>
    VelocityChange = 2,
}
