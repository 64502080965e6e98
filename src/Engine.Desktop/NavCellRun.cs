namespace Korvath.Engine.Desktop;

/// <summary>
/// A row of neighbouring navmesh cells with one area and height, as the F3 view fills it: world x/z extents,
/// the surface height, the area id, and whether carving obstacles block the cells.
/// </summary>
internal readonly record struct NavCellRun(float MinX, float MinZ, float MaxX, float MaxZ, float Height, int Area, bool Carved)
{
    public bool Contains(float x, float z) => x >= MinX && x < MaxX && z >= MinZ && z < MaxZ;
}
