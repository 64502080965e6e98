namespace Korvath.Engine.Rendering;

/// <summary>Shape of a <see cref="ColliderOutline"/>.</summary>
public enum ColliderOutlineKind : byte
{
    Box,
    Sphere,
    Capsule,
}
