namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// The game's shared toolbox, stateless and split by concern: restartable timed routines
/// (<c>.Routines</c>), weapon tables (<c>.Weapons</c>), tutorial, building and shooting-range tables
/// (<c>.Progression</c>), store, skin and profile tables (<c>.Store</c>), upgrade-data and price helpers
/// (<c>.Data</c>), number, time and text formatting (<c>.Formatting</c>), geometry and screen helpers
/// (<c>.Geometry</c>), navigation and line-of-sight tests (<c>.Navigation</c>), the support mail
/// (<c>.Mail</c>) and collection helpers (<c>.Collections</c>).
/// </summary>
public static partial class KorvathExtensions
{
}
