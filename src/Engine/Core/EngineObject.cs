using System.Runtime.CompilerServices;

namespace Korvath.Engine;

/// <summary>Thrown when an engine member of a destroyed object is used.</summary>
public sealed class MissingObjectException(string message) : InvalidOperationException(message);

/// <summary>
/// Base of every engine object (game objects, components, assets). A destroyed object compares equal to
/// null through the overloaded operators; <c>?.</c>, <c>??</c> and <c>is null</c> bypass them, so engine
/// code and game code compare with <c>==</c> or use <see cref="IsAlive"/> for interface-typed references.
/// </summary>
public abstract partial class EngineObject
{
    // Ids count down from -1 and are never reused, so they cannot collide with the positive constants
    // game code uses for pause keys and tween ids.
    private static int _lastId;

    private readonly int _instanceId = Interlocked.Decrement(ref _lastId);
    private string _name = string.Empty;
    internal bool _destroyed;

    public string name
    {
        get
        {
            ThrowIfDestroyed();
            return NameCore;
        }
        set
        {
            ThrowIfDestroyed();
            NameCore = value ?? string.Empty;
        }
    }

    /// <summary>The object's name; components share their game object's name.</summary>
    internal virtual string NameCore
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Negative, unique for the process, never reused.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object was destroyed (safe to call on a destroyed object).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True for a live engine object, or any non-null non-engine object.</summary>
    public static bool IsAlive([NotNullWhen(true)] object? obj) =>
        obj is EngineObject e ? !e._destroyed : obj is not null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected internal void ThrowIfDestroyed()
    {
        if (_destroyed)
            ThrowDestroyed();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowDestroyed() =>
        throw new MissingObjectException($"The {GetType().Name} '{_name}' has been destroyed but is still being used.");

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj._destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && _destroyed;

    public override int GetHashCode() => _instanceId;

    public override string ToString() => _destroyed ? "null" : $"{NameCore} ({GetType().Name})";
}
