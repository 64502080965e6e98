namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Holds the player's war stance (<see cref="isGuarded"/>). No range test ever switches it: the stance changes
/// only through <see cref="ChangeGuardState"/> (stage doors, the revive, climbing), and drops at every return to base.
/// </summary>
public class PlayerOnGuardRangeController : RangeController, IPlayerAttachment
{
    /// <summary>Camera-dot lead, metres, in the war stance and at the base.</summary>
    public const float GuardedDotOffset = 2f;
    public const float BaseDotOffset = 0.5f;

    public Player? Player { get; set; }
    public bool isGuarded;

    /// <summary>Raised with the new stance, before <see cref="isGuarded"/> takes it.</summary>
    public Korvath.Engine.EngineEvent<bool> onStateChanged = new();

    private Action? _onPlayerRespawn;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    protected override void Start()
    {
        _onPlayerRespawn ??= OnPlayerRespawn;
        Player.onPlayerRespawn += _onPlayerRespawn;
    }

    protected override void OnDestroy()
    {
        if (_onPlayerRespawn is not null)
            Player.onPlayerRespawn -= _onPlayerRespawn;
    }

    /// <summary>The stance is not a range test: the check does nothing.</summary>
    public override void CheckRange()
    {
    }

    /// <summary>Switches the stance; the same state again changes nothing.</summary>
    public void ChangeGuardState(bool state)
    {
        if (state == isGuarded)
            return;
        onStateChanged.Invoke(state);
        isGuarded = state;
        if (Player && Player!.cameraDotController is { } dot && dot)
            dot.offset = state ? GuardedDotOffset : BaseDotOffset;
    }

    private void OnPlayerRespawn() => ChangeGuardState(false);
}
