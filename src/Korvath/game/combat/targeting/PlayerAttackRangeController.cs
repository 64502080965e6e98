using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's target finder. It looks only in the war stance: candidates come from <see cref="passiveRadius"/>
/// (seen) and count as in attack range within the weapon's range. Its range circle on the ground turns red
/// while a target is in range and scales in and out with the stance.
/// </summary>
public class PlayerAttackRangeController : AttackRangeController
{
    /// <summary>Tween id of the circle's scale.</summary>
    public const int CircleTweenId = 15214;

    /// <summary>Seconds of the circle's scale in or out.</summary>
    public const float CircleSeconds = 0.7f;

    /// <summary>The circle's radius, world units, at scale 1.</summary>
    public const float CircleUnitRadius = 6.3f;

    private static readonly Color InRangeColor = new(1f, 0f, 0f, 0.3f);
    private static readonly Color IdleColor = new(1f, 1f, 1f, 0.3f);

    /// <summary>Raised with "may drop" (no target in range) on every state report; drop zones and chests listen.</summary>
    public static event Action<bool>? triggeredStateChanged;

    [StaticReset]
    private static void ResetStatics()
    {
        triggeredStateChanged = null;
    }

    /// <summary>Radius in which targets are seen, world units.</summary>
    public float passiveRadius;

    public Transform? circleTransform;
    public SpriteRenderer? circleSpriteRndr;

    protected override float QueryRadius => passiveRadius;

    protected override int BufferSize => 125;

    public override void CheckRange()
    {
        Player? player = ArmoredCharacter as Player;
        if (player && player!.playerOnGuardRangeController is { } guard && guard && guard.isGuarded)
        {
            base.CheckRange();
            return;
        }
        if (CurrentTarget is not null)
        {
            HandleNoEnemyState();
            ChangeTargetInState(false);
        }
    }

    public override bool IsInAttackRange(float distance) => distance <= radius;

    public override void ChangeTargetInState(bool state)
    {
        base.ChangeTargetInState(state);
        triggeredStateChanged?.Invoke(!state);
        if (circleSpriteRndr)
            circleSpriteRndr!.color = state ? InRangeColor : IdleColor;
    }

    /// <summary>Scales the range circle in (to the weapon's range) or out.</summary>
    public void AnimateCircle(bool state)
    {
        SetRadius();
        Tween.Kill(CircleTweenId);
        if (!circleTransform)
            return;
        float multiplier = GameManager.Instance is { } game && game ? game.playerAttackRangeMultiplier : 1f;
        float scale = state ? radius * multiplier / CircleUnitRadius : 0f;
        circleTransform!.TweenScale(scale, CircleSeconds).SetEase(state ? Ease.OutBack : Ease.InBack).SetId(CircleTweenId);
    }
}
