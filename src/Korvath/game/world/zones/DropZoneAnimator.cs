/*
 * Scales a drop zone's model through Open and Close, with a pulse state between them that Update
 * reads to send out rings. Each scale change of the model first kills the tweens already running
 * on it, so the latest call wins. After a Close, SetDropZone is ignored until the zone opens
 * again, so a late payment signal cannot swell a model that is shrinking away.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>The zone's ground model: pops in and out, and swells and sends out rings while currency is paid.</summary>
public class DropZoneAnimator : Behaviour, IOpenable, ICloseable
{
    public const float RingIntervalSeconds = 0.2f;

    public Transform? model;
    public Transform? outLineObj;

    private bool _animationIsPlaying;
    private bool _isClosing;
    /// <summary>
    /// Null until the first Open or Close, so whichever comes first takes effect; starting at false
    /// would make an initial Close return early.
    /// </summary>
    private bool? _isActive;
    private float _animTimer;

    public virtual bool IsOpened
    {
        get => _isActive ?? false;
        set { }
    }

    public bool IsPulsing => _animationIsPlaying;

    public virtual void Open()
    {
        if (_isActive == true)
            return;
        _isActive = true;
        _isClosing = false;
        if (!model)
            return;
        Tween.KillTarget(model!);
        model!.gameObject.SetActive(true);
        model.localScale = Vector3.Zero;
        model.TweenScale(1f, 0.3f).SetDelay(0.3f).SetEase(Ease.OutBack);
    }

    public virtual void Close()
    {
        if (_isActive == false)
            return;
        _isActive = false;
        _isClosing = true;
        _animationIsPlaying = false;
        if (!model)
            return;
        Tween.KillTarget(model!);
        GameObject shown = model!.gameObject;
        model.TweenScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => shown.SetActive(false));
    }

    public void SetDropZone(bool state)
    {
        if (state == _animationIsPlaying || _isClosing)
            return;
        _animationIsPlaying = state;
        if (!model)
            return;
        Tween.KillTarget(model!);
        model!.TweenScale(state ? 1.3f : 1f, 0.2f);
    }

    protected override void Update()
    {
        if (!_animationIsPlaying || !model || !outLineObj)
            return;
        _animTimer += Time.deltaTime;
        if (_animTimer <= RingIntervalSeconds)
            return;
        // The remainder is dropped here: with frames of 0.08 s the timer passes the interval at
        // 0.24, so a ring comes every third frame.
        _animTimer = 0f;
        SpawnRing();
    }

    // Kept apart from Update: the ring's callback captures it, and a capture in Update would cost every frame.
    private void SpawnRing()
    {
        Transform ring = Instantiate(outLineObj!, model!, false);
        ring.gameObject.SetActive(true);
        ring.TweenScale(0f, Rng.Range(1f, 2f)).SetEase(Ease.InOutQuart).OnComplete(() => Destroy(ring.gameObject));
    }
}
