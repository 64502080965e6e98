using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>
/// The two remote values of session recording: the switch "is_smart_look_active" (default false) and
/// the start conditions "smart_look_conditions" (event name → count that starts recording; default
/// {"start": 1}). The game's remote-config manager points these readers at its record when it wakes;
/// until then the defaults apply.
/// </summary>
public static class SmartLookRemote
{
    private static readonly IReadOnlyDictionary<string, int> DefaultConditions = new Dictionary<string, int>(StringComparer.Ordinal) { ["start"] = 1 };

    private static Func<bool>? _isActive;
    private static Func<IReadOnlyDictionary<string, int>?>? _conditions;

    [StaticReset]
    private static void ResetStatics()
    {
        _isActive = null;
        _conditions = null;
    }

    /// <summary>Reader of the remote switch; null restores the default (off).</summary>
    public static Func<bool>? IsActiveSource
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>Reader of the remote conditions; null restores the default.</summary>
    public static Func<IReadOnlyDictionary<string, int>?>? ConditionsSource
    {
        get => _conditions;
        set => _conditions = value;
    }

    public static bool IsSmartLookActive => _isActive?.Invoke() ?? false;

    public static IReadOnlyDictionary<string, int> SmartLookConditions => _conditions?.Invoke() ?? DefaultConditions;
}
