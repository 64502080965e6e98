using System.Runtime;

namespace Korvath.Engine.Scenes;

/// <summary>
/// Holds the runtime's collections through a frame that builds or wakes a scene, when the host asks for it
/// (<see cref="EngineOptions.CollectionFreeLoadFrames"/>). A level's build makes thousands of objects that all
/// live on, so a collection inside that frame finds nothing to free and copies them instead: tens of milliseconds of a
/// load the player waits for. The frame starts a region without collections sized well above a level's build and
/// ends it when the frame is done; a frame that allocates more than that is collected as usual, which also ends the
/// region. Engine-thread only, like the frame.
/// </summary>
internal static class LoadFrameCollections
{
    /// <summary>
    /// What the frame may allocate before the runtime collects after all: a level's load frame allocates about 30 MB
    /// here.
    /// </summary>
    public const long Budget = 64L << 20;

    private static bool _held;

    /// <summary>Whether this host holds collections in its load frames (set when the host is made).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Opens the region for the rest of this frame; a second call in the frame does nothing.</summary>
    public static void Hold()
    {
        if (!Enabled || _held)
            return;
        try
        {
            // Without a blocking collection of the whole heap first: that would cost what the region saves.
            _held = GC.TryStartNoGCRegion(Budget, disallowFullBlockingGC: true);
        }
        catch (InvalidOperationException)
        {
            // A region someone else opened is already in force.
        }
        catch (ArgumentOutOfRangeException e)
        {
            Enabled = false;
            Log.Warning("Scenes: the runtime cannot hold collections through a load frame (" + e.Message + "); loads collect as usual.");
        }
    }

    /// <summary>Ends the frame's region, if one is open (the end of every frame, and the host's end).</summary>
    public static void Release()
    {
        if (!_held)
            return;
        _held = false;
        // A frame that went over the budget was collected, which already ended the region.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Ended by the runtime in the meantime.
        }
    }

    internal static void Reset()
    {
        Release();
        Enabled = false;
    }
}
