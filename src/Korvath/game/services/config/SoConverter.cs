using Korvath.Engine;
using Newtonsoft.Json.Converters;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>
/// Lets the JSON reader fill a fresh data-asset instance of <typeparamref name="T"/> (or of a type
/// derived from it) instead of constructing one itself; other types get nothing.
/// </summary>
public sealed class SoConverter<T> : CustomCreationConverter<T>
    where T : DataAsset
{
    public override T Create(Type objectType)
    {
        if (!typeof(T).IsAssignableFrom(objectType) || objectType.IsAbstract)
            return null!;
        return (T)Activator.CreateInstance(objectType, nonPublic: true)!;
    }

    public override bool CanConvert(Type objectType) => typeof(T).IsAssignableFrom(objectType);
}
