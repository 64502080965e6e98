namespace Korvath.Engine.Persistence;

/// <summary>How a save file is stored on disk.</summary>
public enum SaveEncryption
{
    None = 0,
    Aes = 1,
}
