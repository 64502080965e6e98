using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The ground marker of a homing rocket: it follows its target (or circles it at a radius swinging between the
/// two radii) until it is locked for the rocket's final rush, and it grows in and shrinks away.
/// </summary>
public class RocketTargetFollower : Behaviour
{
    public const float ScaleSeconds = 0.5f;

    /// <summary>All markers on the ground, for the player's death.</summary>
    private static readonly List<RocketTargetFollower> Live = [];

    [StaticReset]
    private static void ResetStatics()
    {
        Live.Clear();
    }

    public Boomer? boomer;
    public SpriteRenderer? sr;
    public bool isSinMovement;
    public Transform? target;
    public float lerpSpeed = 100f;
    public float maxSinRadius = 3f;
    public float minSinRadius = 3f;
    public float sinSpeed = 1f;
    public float sinSpeed2 = 1f;
    public float angle;
    public float radius;
    public float time;
    public bool _followLock;

    private Action? _destroySelf;
    private Action? _onPlayerDeath;

    public bool IsLocked => _followLock;

    protected override void OnEnable()
    {
        Live.Add(this);
        Player.onPlayerDeath += _onPlayerDeath ??= OnPlayerDeath;
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        if (_onPlayerDeath is not null)
            Player.onPlayerDeath -= _onPlayerDeath;
    }

    /// <summary>Grows in (true) or shrinks away and is removed (false).</summary>
    public void SetFollower(bool state)
    {
        Tween.KillTarget(transform);
        if (state)
        {
            transform.localScale = Vector3.Zero;
            transform.TweenScale(Vector3.One, ScaleSeconds).SetEase(Ease.OutBack);
            return;
        }
        transform.localScale = Vector3.One;
        transform.TweenScale(Vector3.Zero, ScaleSeconds).SetEase(Ease.InBack).OnComplete(_destroySelf ??= DestroySelf);
    }

    /// <summary>Locked markers stay where they are, drawn solid; unlocked ones follow, half transparent.</summary>
    public void Lock(bool state)
    {
        _followLock = state;
        if (sr)
            sr!.color = new Color(1f, 1f, 1f, state ? 1f : 0.5f);
    }

    public void MakeHarmless() => SetFollower(false);

    protected override void Update()
    {
        if (_followLock || !target)
            return;
        Vector3 own = transform.position;
        Vector3 at = target!.position;
        if (isSinMovement)
        {
            time += Time.deltaTime * sinSpeed2 * radius;
            radius = minSinRadius + (maxSinRadius - minSinRadius) * Math.Clamp(0.5f * MathF.Sin(time) + 0.5f, 0f, 1f);
            angle += sinSpeed * Time.deltaTime;
            transform.position = new Vector3(at.X + MathF.Cos(angle) * radius, own.Y, at.Z + MathF.Sin(angle) * radius);
            return;
        }
        transform.position = Vector3.Lerp(own, at, Math.Clamp(lerpSpeed * Time.deltaTime, 0f, 1f));
    }

    private void OnPlayerDeath() => SetFollower(false);

    private void DestroySelf() => Destroy(gameObject);
}
