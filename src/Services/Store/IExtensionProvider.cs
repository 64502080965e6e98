namespace Korvath.Services.Store;

/// <summary>Gives the store-specific extensions.</summary>
public interface IExtensionProvider
{
    T GetExtension<T>()
        where T : class, IStoreExtension;
}
