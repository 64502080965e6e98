namespace Korvath.Engine.Tweening;

/// <summary>
/// A tween's id: an integer (int and 64-bit values are the same id: 5 and 5L match), a string, or any other
/// object compared by reference. The default value is "no id" and matches nothing.
/// </summary>
public readonly struct TweenId : IEquatable<TweenId>
{
    private enum IdKind : byte
    {
        None,
        Integer,
        Text,
        Reference,
    }

    private readonly IdKind _kind;
    private readonly long _number;
    private readonly object? _reference;

    private TweenId(IdKind kind, long number, object? reference)
    {
        _kind = kind;
        _number = number;
        _reference = reference;
    }

    public bool IsNone => _kind == IdKind.None;

    public static TweenId None => default;

    public static implicit operator TweenId(int id) => new(IdKind.Integer, id, null);

    public static implicit operator TweenId(long id) => new(IdKind.Integer, id, null);

    public static implicit operator TweenId(string? id) => id is null ? default : new(IdKind.Text, 0, id);

    /// <summary>Any object as an id: boxed integers and strings are normalised, the rest compare by reference.</summary>
    public static TweenId From(object? id) => id switch
    {
        null => default,
        TweenId t => t,
        int i => i,
        long l => l,
        short s => (long)s,
        uint u => (long)u,
        byte b => (long)b,
        string s => s,
        _ => new TweenId(IdKind.Reference, 0, id),
    };

    public bool Equals(TweenId other)
    {
        if (_kind != other._kind || _kind == IdKind.None)
            return false;
        return _kind switch
        {
            IdKind.Integer => _number == other._number,
            IdKind.Text => string.Equals((string)_reference!, (string)other._reference!, StringComparison.Ordinal),
            _ => ReferenceEquals(_reference, other._reference),
        };
    }

    public override bool Equals(object? obj) => obj is TweenId other && Equals(other);

    public override int GetHashCode() => _kind switch
    {
        IdKind.Integer => _number.GetHashCode(),
        IdKind.Text => StringComparer.Ordinal.GetHashCode((string)_reference!),
        IdKind.Reference => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_reference!),
        _ => 0,
    };

    public static bool operator ==(TweenId a, TweenId b) => a.Equals(b);

    public static bool operator !=(TweenId a, TweenId b) => !a.Equals(b);

    public override string ToString() => _kind switch
    {
        IdKind.Integer => _number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        IdKind.Text => (string)_reference!,
        IdKind.Reference => _reference!.ToString() ?? "object",
        _ => "none",
    };
}
