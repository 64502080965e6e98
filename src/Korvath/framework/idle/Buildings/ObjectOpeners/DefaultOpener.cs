namespace OlvoStudio.ArcadeIdleSystem.Buildings.ObjectOpeners;

/// <summary>The opener as it comes: the base's show and hide.</summary>
public sealed class DefaultOpener : BaseOpener
{
}
