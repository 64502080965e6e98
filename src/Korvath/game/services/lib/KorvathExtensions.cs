namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// The game's shared toolbox for engine and runtime types, stateless and split by concern: restartable timed
/// routines (<c>.Routines</c>), number, time and text formatting (<c>.Formatting</c>), geometry and screen helpers
/// (<c>.Geometry</c>), navigation and line-of-sight tests (<c>.Navigation</c>), the support mail
/// (<c>.Mail</c>) and collection helpers (<c>.Collections</c>).
/// </summary>
public static partial class KorvathExtensions
{
}
