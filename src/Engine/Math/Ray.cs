using System.Numerics;

namespace Korvath.Engine;

/// <summary>Half-line from <see cref="origin"/> along a unit <see cref="direction"/> (normalised on assignment).</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vec3.Normalize(direction);
    }

    public Vector3 origin { get; set; }

    /// <summary>Unit direction; a zero vector stays zero.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Vec3.Normalize(value);
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
