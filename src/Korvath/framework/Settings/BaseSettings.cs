using Korvath.Engine;

namespace OlvoStudio.Settings;

/// <summary>
/// Base of the framework's settings assets, read from the resources folder under the asset's short
/// type name ("GameSettings" for <c>GameSettings</c>). Every read asks <see cref="Resources"/>, which keeps
/// one shared instance per asset.
/// </summary>
public abstract class BaseSettings<T> : DataAsset
    where T : BaseSettings<T>, new()
{
    protected BaseSettings()
    {
    }

    /// <summary>The asset named after <typeparamref name="T"/>, or null when there is none.</summary>
    public static T? Current => Resources.Load<T>(typeof(T).Name);
}
