namespace Korvath.Engine.UI;

/// <summary>
/// A laid-out piece of a label for the backend: characters <see cref="Start"/>..+<see cref="Length"/> of run
/// <see cref="RunIndex"/> (or its sprite), with its top-left corner relative to the rectangle's top-left
/// (x right, y down) and its size in canvas units.
/// </summary>
public readonly record struct PlacedRun(int RunIndex, int Start, int Length, float X, float Y, float Width, float FontSize, float LineHeight);
