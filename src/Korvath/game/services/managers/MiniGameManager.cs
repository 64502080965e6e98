using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The scene hub: the player and the scene anchors other components look up, the scene's layer masks, and
/// the game's slow motion. Time-scale changes go through the framework's pause owner, so a held pause key
/// (an advertisement, a popup) always wins over them.
/// </summary>
public sealed class MiniGameManager : Singleton<MiniGameManager>
{
    public Player? playerRef;

    /// <summary>The ranged weapon shop: store weapons bought elsewhere are marked owned there.</summary>
    public WeaponShop.WeaponShopUIController? weaponShopUIController;

    /// <summary>The player's respawn point and its effect.</summary>
    public PlayerReSpawner? playerReSpawner;

    /// <summary>The canvas transform of the world-to-screen widgets.</summary>
    public Transform? worldToUiCanvas;

    /// <summary>The parent of the proximity activators.</summary>
    public Transform? activatorParent;

    public LayerGroups layerGroups;

    /// <summary>Set at run time by whoever has already stopped time (a fall death): the next slow motion leaves the scale alone.</summary>
    public bool overrideSlowDown;

    /// <summary>The level's shadow switch (shadows only at the base, at high quality).</summary>
    public ShadowHandler? shadowHandler;

    public GameObject? testArea;

    private Action? _restoreFullSpeed;

    /// <summary>A unique world currency (a boat part) was collected.</summary>
    public static event Action<CurrencyTypes>? OnUniqueCurrencyCollected;

    [StaticReset]
    private static void ResetStatics()
    {
        OnUniqueCurrencyCollected = null;
    }

    /// <summary>
    /// Slows the game to <paramref name="slowingValue"/> (or, with <see cref="overrideSlowDown"/> set, clears
    /// the flag and leaves the scale) and brings it back to full speed <paramref name="duration"/> seconds of
    /// real time later. Full speed never unpauses a game whose pause keys are held.
    /// </summary>
    public void SlowDownGame(float duration, float slowingValue)
    {
        if (overrideSlowDown)
            overrideSlowDown = false;
        else
            GamePause.SetTimeScale(slowingValue);
        CoroutineExecuter.InvokeDelayed(this, duration, _restoreFullSpeed ??= RestoreFullSpeed);
    }

    /// <summary>Sets the running time scale (a held pause key still wins).</summary>
    public void ChangeTimeScale(float value) => GamePause.SetTimeScale(value);

    /// <summary>Raises <see cref="OnUniqueCurrencyCollected"/>; called by the collected piece.</summary>
    public static void RaiseUniqueCurrencyCollected(CurrencyTypes type) => OnUniqueCurrencyCollected?.Invoke(type);

    private static void RestoreFullSpeed() => GamePause.SetTimeScale(1f);
}
