namespace Korvath;

/// <summary>Anchor type of the game assembly: the host scans it for start-up hooks.</summary>
public static class KorvathAssembly;
