namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The local player profile's display name. HACK: a stand-in of the profile customisation: it keeps the name in
/// memory and announces updates; the game-server profile comes with the meta-game.
/// </summary>
public static class CustomProfileController
{
    private static string _displayName = string.Empty;

    /// <summary>The local profile's display name (empty when none was chosen).</summary>
    public static string DisplayName => _displayName;

    /// <summary>Raised with the new name after an update.</summary>
    public static event Action<string>? OnProfileUpdated;

    /// <summary>Changes the name only.</summary>
    public static void UpdateProfile(string name)
    {
        _displayName = name ?? string.Empty;
        OnProfileUpdated?.Invoke(_displayName);
    }
}
