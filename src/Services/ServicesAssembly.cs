namespace Korvath.Services;

/// <summary>Anchor type of the desktop service stand-ins assembly (used for assembly scanning).</summary>
public static class ServicesAssembly;
