using Korvath.Engine.Physics;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Freezing and releasing a rigid body's position and rotation axes by constraint flags.</summary>
public static class RigidbodyExtensions
{
    /// <summary>Adds every given flag to the body's current constraints.</summary>
    public static void FreezeConstraints(this Rigidbody rigidbody, params ReadOnlySpan<RigidbodyConstraints> rigidbodyConstraints) =>
        rigidbody.constraints |= Combine(rigidbodyConstraints);

    /// <summary>Makes the body's constraints exactly the given flags; every other axis is released.</summary>
    public static void FreezeConstraintsOnly(this Rigidbody rigidbody, params ReadOnlySpan<RigidbodyConstraints> rigidbodyConstraints) =>
        rigidbody.constraints = Combine(rigidbodyConstraints);

    /// <summary>Clears every given flag from the body's current constraints.</summary>
    public static void UnfreezeConstraints(this Rigidbody rigidbody, params ReadOnlySpan<RigidbodyConstraints> rigidbodyConstraints) =>
        rigidbody.constraints &= ~Combine(rigidbodyConstraints);

    private static RigidbodyConstraints Combine(ReadOnlySpan<RigidbodyConstraints> flags)
    {
        RigidbodyConstraints all = RigidbodyConstraints.None;
        for (int i = 0; i < flags.Length; i++)
            all |= flags[i];
        return all;
    }
}
