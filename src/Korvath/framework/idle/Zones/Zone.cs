using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Characters;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

public enum ZoneState
{
    Idle = 0,
    CharacterEnter = 1,
    CharacterStay = 2,
    CharacterExit = 3,
    ReadyForAction = 4,
}

[Flags]
public enum AllowedCharacterBitmaskEnum
{
    Player = 1,
    AI = 2,
    All = 3,
}

/// <summary>What a zone reports; one instance per zone, reused for every event.</summary>
public sealed class ZoneAction
{
    public float progress;
    public ZoneState zoneState;
    public Character? character;
    public Collider? collider;

    public void SetFields(float newProgress, ZoneState state, Character? newCharacter, Collider? newCollider)
    {
        progress = newProgress;
        zoneState = state;
        character = newCharacter;
        collider = newCollider;
    }
}

/// <summary>
/// A trigger area on the ground that times how long an allowed character stands still in it and reports its
/// entry, its progress, its readiness and its exit. The trigger sits on the zone's own object.
/// </summary>
public class Zone : Behaviour
{
    public AllowedCharacterBitmaskEnum allowCharacters = AllowedCharacterBitmaskEnum.All;

    /// <summary>Seconds a character must stand still before the zone is ready.</summary>
    public float actionStartDuration = 1f;

    public event Action<ZoneAction>? onZoneAction;
    public event Action? onZoneReady;
    public event Action? onZoneExit;

    public ZoneAction zoneAction = new();
    public float timer;
    public float progress;
    public bool isReady;

    private Vector3Scale _shownScale;

    /// <summary>Whether a character of <paramref name="type"/> may use this zone (customers never do).</summary>
    public bool IsAllowed(CharacterType type)
    {
        AllowedCharacterBitmaskEnum flag = type switch
        {
            CharacterType.Player => AllowedCharacterBitmaskEnum.Player,
            CharacterType.AI => AllowedCharacterBitmaskEnum.AI,
            _ => 0,
        };
        return (flag & allowCharacters) != 0;
    }

    protected override void Start() => zoneAction = new ZoneAction();

    protected void RaiseAction() => onZoneAction?.Invoke(zoneAction);

    protected void RaiseReady() => onZoneReady?.Invoke();

    protected void RaiseExit() => onZoneExit?.Invoke();

    protected static Character? CharacterOf(Collider other) => other.gameObject.GetComponent<Character>();

    protected override void OnTriggerEnter(Collider other)
    {
        Character? character = CharacterOf(other);
        if (character == null || !IsAllowed(character.characterType))
            return;
        CharacterEntered(character, other);
    }

    protected virtual void CharacterEntered(Character character, Collider other)
    {
        progress = 0f;
        zoneAction.SetFields(0f, ZoneState.CharacterEnter, character, other);
        RaiseAction();
    }

    protected override void OnTriggerStay(Collider other)
    {
        Character? character = CharacterOf(other);
        if (character == null)
            return;
        if (character.isCharacterStopped)
            StandingStill(character, other, Time.deltaTime);
        else
            Moving(character, other);
    }

    /// <summary>One physics step of an allowed character standing still.</summary>
    protected virtual void StandingStill(Character character, Collider other, float deltaTime)
    {
        if (zoneAction.zoneState == ZoneState.ReadyForAction || !IsAllowed(character.characterType))
            return;
        timer += deltaTime;
        progress = actionStartDuration == 0f ? timer : timer / actionStartDuration;
        zoneAction.SetFields(progress, ZoneState.CharacterStay, character, other);
        RaiseAction();
        // A character that moved a little and stands again is ready again once it has waited again; the zone's
        // ready event still comes once per visit.
        if (timer >= actionStartDuration)
        {
            bool first = !isReady;
            isReady = true;
            timer = 0f;
            zoneAction.zoneState = ZoneState.ReadyForAction;
            if (first)
                RaiseReady();
            RaiseAction();
        }
    }

    /// <summary>One physics step of a character moving inside the zone.</summary>
    protected virtual void Moving(Character character, Collider other)
    {
        timer = 0f;
        progress = 0f;
        zoneAction.SetFields(0f, ZoneState.CharacterStay, character, other);
        RaiseAction();
    }

    protected override void OnTriggerExit(Collider other)
    {
        Character? character = CharacterOf(other);
        if (character == null || !IsAllowed(character.characterType))
            return;
        CharacterLeft(character, other);
    }

    protected virtual void CharacterLeft(Character character, Collider other)
    {
        isReady = false;
        timer = 0f;
        progress = 0f;
        zoneAction.SetFields(0f, ZoneState.CharacterExit, character, other);
        RaiseExit();
        RaiseAction();
    }

    /// <summary>Shrinks the zone away over <paramref name="duration"/> (at once for 0) and deactivates it.</summary>
    public virtual Tween? HideZone(float duration)
    {
        if (duration != 0f && gameObject.activeSelf)
        {
            Transform t = transform;
            _shownScale.Keep(t.localScale);
            return t.TweenScale(System.Numerics.Vector3.Zero, duration).SetEase(Ease.InOutQuad).OnComplete(() => gameObject.SetActive(false));
        }
        gameObject.SetActive(false);
        return null;
    }

    /// <summary>Activates the zone, growing it over <paramref name="duration"/> to the scale it had before it was hidden.</summary>
    public virtual void ShowZone(float duration)
    {
        if (duration == 0f || gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            if (_shownScale.Has && transform.localScale == System.Numerics.Vector3.Zero)
                transform.localScale = _shownScale.Value;
            return;
        }
        gameObject.SetActive(true);
        System.Numerics.Vector3 to = _shownScale.Has ? _shownScale.Value : transform.localScale;
        transform.localScale = System.Numerics.Vector3.Zero;
        transform.TweenScale(to, duration).SetEase(Ease.OutBack);
    }

    private struct Vector3Scale
    {
        public bool Has;
        public System.Numerics.Vector3 Value;

        public void Keep(System.Numerics.Vector3 scale)
        {
            if (scale == System.Numerics.Vector3.Zero)
                return;
            Has = true;
            Value = scale;
        }
    }
}
