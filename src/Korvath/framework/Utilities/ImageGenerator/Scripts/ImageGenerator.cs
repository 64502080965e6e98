using Korvath.Engine;

namespace OlvoStudio.Utilities.ImageGenerator.Scripts;

/// <summary>Marks the root of an icon-rendering set-up; no behaviour of its own.</summary>
public sealed class ImageGenerator : Behaviour;
