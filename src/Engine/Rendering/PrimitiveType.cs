namespace Korvath.Engine.Rendering;

/// <summary>Built-in meshes: unit cube, sphere of diameter 1, capsule and cylinder 2 high and 1 wide,
/// 10×10 plane facing up, 1×1 quad facing −z (towards a camera looking along +z).</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
