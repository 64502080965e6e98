namespace Korvath.Engine.UI;

/// <summary>
/// Process-wide bookkeeping of the UI module: the enabled canvases and two change counters. The structure
/// counter moves when graphics, canvases, groups or masks come, go or reorder (hit and draw lists are rebuilt
/// only then); the layout counter moves when a rectangle or a layout input changes (layout runs only then).
/// </summary>
internal static class UIRegistry
{
    public static readonly List<Canvas> Canvases = [];
    public static int StructureVersion = 1;
    public static int LayoutVersion = 1;

    public static void StructureChanged()
    {
        StructureVersion++;
        LayoutVersion++;
    }

    public static void LayoutChanged() => LayoutVersion++;

    public static void Reset()
    {
        Canvases.Clear();
        StructureVersion = 1;
        LayoutVersion = 1;
    }
}
