namespace Korvath.Services.Store;

/// <summary>Marker of a store-specific extension.</summary>
public interface IStoreExtension
{
}
