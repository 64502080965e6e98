using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// HACK: stand-in of the revive offer until the offers arrive. It counts deaths and opens the offer
/// <see cref="OfferDelaySeconds"/> of real time after the player dies; <see cref="Accept"/> revives the player in
/// place, <see cref="Decline"/> sends it back to base.
/// </summary>
public static class ReviveController
{
    public const float OfferDelaySeconds = 2f;

    private static Action? _open;

    public static int DeathCount { get; private set; }

    public static bool IsOfferOpen { get; private set; }

    /// <summary>Raised when the offer opens.</summary>
    public static event Action? onReviveOffered;

    public static void OnPlayerDeath()
    {
        DeathCount++;
        IsOfferOpen = false;
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            CoroutineExecuter.InvokeDelayed(player, OfferDelaySeconds, _open ??= Open);
    }

    private static void Open()
    {
        if (MiniGameManager.Instance is not { } hub || !hub || hub.playerRef is not { } player || !player || !player.isDead)
            return;
        IsOfferOpen = true;
        Log.Info("Revive: the offer is open.");
        onReviveOffered?.Invoke();
    }

    /// <summary>The player takes the offer: revived where it fell.</summary>
    public static void Accept()
    {
        if (!IsOfferOpen)
            return;
        IsOfferOpen = false;
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            player.Revive();
    }

    /// <summary>The player turns the offer down: back to base.</summary>
    public static void Decline()
    {
        if (!IsOfferOpen)
            return;
        IsOfferOpen = false;
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            player.Reset();
    }
}

/// <summary>
/// HACK: stand-in of the HUD's circle-mask transition: the screen is dark <see cref="DarkSeconds"/> of real time
/// after the start and the transition completes <see cref="CompleteSeconds"/> after it. A second transition while
/// one runs is ignored.
/// </summary>
public static class CircleMaskEffectHandler
{
    public const float DarkSeconds = 0.5f;
    public const float CompleteSeconds = 1f;

    // The transition's host: a transition whose host is gone (a new scene) no longer runs.
    private static Behaviour? _host;

    public static bool IsRunning => _host && _host!.isActiveAndEnabled;

    public static void MakeCircleEffect(Behaviour host, Transform? center, Action onDark, Action onComplete)
    {
        if (IsRunning)
            return;
        _host = host;
        CoroutineExecuter.InvokeDelayed(host, DarkSeconds, onDark);
        CoroutineExecuter.InvokeDelayed(host, CompleteSeconds, () =>
        {
            _host = null;
            onComplete();
        });
    }

    /// <summary>Drops a transition that lost its host (a new scene).</summary>
    public static void Clear() => _host = null;
}
