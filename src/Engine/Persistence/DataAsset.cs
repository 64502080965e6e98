namespace Korvath.Engine;

/// <summary>
/// Base of data assets (settings, event channels, databases) loaded through <see cref="Resources"/>.
/// Stand-in until the object model provides its own.
/// </summary>
public abstract class DataAsset
{
    public string name { get; set; } = "";
}
