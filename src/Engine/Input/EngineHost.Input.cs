namespace Korvath.Engine;

public sealed partial class EngineHost
{
    /// <summary>Raw input for the next frames: touches (the mouse is touch 0), keys, typed text, gamepad, focus loss.</summary>
    public InputDriver Input { get; } = new();
}
