using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of the floating texts: a pooled widget that follows a world object on the floating-text canvas,
/// pops and rises its body, fades, and goes back to its pool by itself. Its tweens run on real time, so
/// texts keep moving while the game is paused.
/// </summary>
public class FloaterUI : Behaviour
{
    /// <summary>Canvas units the body rises over its animation.</summary>
    public const float RiseHeight = 200f;

    public WorldObjectFollowerFromUI? followerFromUI;

    /// <summary>The child that scales and rises.</summary>
    public Transform? body;

    private Action? _onRiseEnded;
    private CanvasGroup? _fadingGroup;
    private Func<float>? _getGroupAlpha;
    private Action<float>? _setGroupAlpha;
    private Action? _returnToPool;
    private bool _isOut;

    /// <summary>The callback that returns this text to its pool; tweens end with it.</summary>
    protected Action ReturnToPoolAction => _returnToPool ??= ReturnToPool;

    protected CanvasGroup? BodyGroup => body is not null && body ? body.GetComponent<CanvasGroup>() : null;

    /// <summary>Called by the creator when the text is taken from its pool. Empty in the base.</summary>
    /// <summary>Makes the tween callbacks ahead of the first show, so a floater taken from the pool in a fight allocates nothing.</summary>
    public virtual void Prepare()
    {
        _ = ReturnToPoolAction;
        _onRiseEnded ??= OnRiseEnded;
        _getGroupAlpha ??= () => _fadingGroup!.alpha;
        _setGroupAlpha ??= a => _fadingGroup!.alpha = a;
    }

    public virtual void OnSpawn()
    {
    }

    /// <summary>Resets the text for its next use: follower off, body back in place, tweens stopped, full alpha.</summary>
    public virtual void OnDespawn()
    {
        if (followerFromUI is not null && followerFromUI)
        {
            followerFromUI.enabled = false;
            followerFromUI.target = null;
        }
        Tween.KillTarget(transform);
        if (body is not null && body)
        {
            body.localPosition = Vector3.Zero;
            Tween.KillTarget(body);
        }
        if (BodyGroup is { } group)
        {
            Tween.KillTarget(group);
            group.alpha = 1f;
        }
    }

    /// <summary>The body pops from 0 to full size and rises, then the text fades out (0.5 s after 0.5 s).</summary>
    public virtual void Animate(float duration)
    {
        if (body is null || !body)
            return;
        _onRiseEnded ??= OnRiseEnded;
        body.localScale = Vector3.Zero;
        body.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack).SetUpdate(true);
        body.TweenLocalMoveY(RiseHeight, duration).SetEase(Ease.OutQuart).SetUpdate(true).OnComplete(_onRiseEnded);
    }

    /// <summary>Fades the body's canvas group out over <paramref name="duration"/> after <paramref name="delay"/>, then returns to the pool; without a canvas group nothing happens.</summary>
    public virtual void Disappear(float duration, float delay)
    {
        if (BodyGroup is not { } group)
            return;
        _fadingGroup = group;
        _getGroupAlpha ??= () => _fadingGroup!.alpha;
        _setGroupAlpha ??= a => _fadingGroup!.alpha = a;
        Tween.To(_getGroupAlpha, _setGroupAlpha, 0f, duration).SetTarget(group).SetDelay(delay).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(ReturnToPoolAction);
    }

    /// <summary>Marks the text as handed out; the creator calls it right after taking it from the pool.</summary>
    internal void MarkSpawned() => _isOut = true;

    /// <summary>Resets the text and gives it back to its pool (once, however many fades end).</summary>
    public void ReturnToPool()
    {
        if (!_isOut)
            return;
        _isOut = false;
        OnDespawn();
        if (GetComponent<PoolObject>() is not null)
            ObjectPools.DestroyObject(gameObject);
        else
            Destroy(gameObject);
    }

    private void OnRiseEnded() => Disappear(0.5f, 0.5f);
}
