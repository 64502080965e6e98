namespace Korvath.Engine.Desktop;

/// <summary>Shape of a <see cref="ColliderOutline"/>.</summary>
internal enum ColliderOutlineKind : byte
{
    Box,
    Sphere,
    Capsule,
}
