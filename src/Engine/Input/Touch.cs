namespace Korvath.Engine;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,

    /// <summary>Held and moved since the previous frame.</summary>
    Moved = 1,

    /// <summary>Held without moving since the previous frame.</summary>
    Stationary = 2,

    /// <summary>Lifted this frame; the touch is still counted in this frame.</summary>
    Ended = 3,

    /// <summary>Taken away by the platform (focus loss); still counted in this frame.</summary>
    Canceled = 4,
}

/// <summary>One finger (or the mouse, as finger 0) as seen by this frame's input snapshot.</summary>
public struct Touch
{
    public int fingerId { get; set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position { get; set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 rawPosition { get; set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>Unscaled seconds since the previous snapshot of this touch.</summary>
    public float deltaTime { get; set; }

    /// <summary>1 for a single tap, 2 for a double tap, ...</summary>
    public int tapCount { get; set; }

    public TouchPhase phase { get; set; }
}
