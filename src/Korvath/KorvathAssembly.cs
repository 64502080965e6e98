using System.Runtime.CompilerServices;

// The playthrough bot starts the game as the app does and swaps the SDK's native bridge for one whose requests go
// through the engine (BrevantCore.Plugin's setter, which the SDK keeps to start-up code). That is the only internal
// member it uses; everything else it reads is public.
[assembly: InternalsVisibleTo("Korvath.Playthrough")]

namespace Korvath;

/// <summary>Anchor type of the game assembly: the host scans it for start-up hooks.</summary>
public static class KorvathAssembly;
