using System.Globalization;
using Korvath.Engine.Animation;

namespace OlvoStudio.Utilities;

/// <summary>
/// Turns animator parameter and state names into the animator's numeric ids once: one per value of
/// <typeparamref name="TEnumType"/> (by member name) plus extra names given at construction.
/// </summary>
public abstract class AnimationHasher<TEnumType>
    where TEnumType : struct, Enum
{
    private readonly Dictionary<string, int> _hashes = new(StringComparer.Ordinal);

    // Ids of the named members by value, so a look-up by value does not build the member's name text
    // on every animator call.
    private readonly Dictionary<TEnumType, int> _byValue = [];

    protected AnimationHasher()
    {
        TEnumType[] values = Enum.GetValues<TEnumType>();
        // Ascending by number, as the values are declared for the animator.
        Array.Sort(values, static (a, b) => Convert.ToDecimal(a, CultureInfo.InvariantCulture).CompareTo(Convert.ToDecimal(b, CultureInfo.InvariantCulture)));
        for (int i = 0; i < values.Length; i++)
        {
            string name = values[i].ToString();
            _hashes.TryAdd(name, Animator.StringToHash(name));
            _byValue.TryAdd(values[i], _hashes[name]);
        }
    }

    protected AnimationHasher(string[] keys)
        : this()
    {
        for (int i = 0; i < keys.Length; i++)
            _hashes.TryAdd(keys[i], Animator.StringToHash(keys[i]));
    }

    /// <summary>Number of names held.</summary>
    public int Count => _hashes.Count;

    /// <exception cref="KeyNotFoundException">The value's name is not held.</exception>
    public int GetAnimationId(TEnumType enumValue) =>
        _byValue.TryGetValue(enumValue, out int id) ? id : _hashes[enumValue.ToString()];

    /// <exception cref="KeyNotFoundException">The name is not held.</exception>
    public int GetAnimationId(string key) => _hashes[key];

    public bool TryGetAnimationId(TEnumType enumValue, out int id) =>
        _byValue.TryGetValue(enumValue, out id) || _hashes.TryGetValue(enumValue.ToString(), out id);
}
