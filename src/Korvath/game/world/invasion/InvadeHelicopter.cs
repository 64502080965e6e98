using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The rope and drop point of an invader.</summary>
public enum ThreeDirections
{
    Mid = 0,
    Left = 1,
    Right = 2,
}

/// <summary>Where an invader was dropped (position and Euler rotation), who it is and which rope it came down.</summary>
public struct EnemyStartPositionContainer
{
    public (Vector3 Position, Vector3 Euler) startPosRot;
    public Enemy? enemy;
    public ThreeDirections direction;
}

/// <summary>
/// The vehicle of an invasion: flies its road to <see cref="waitingDot"/>, opens the hatch, lets the three
/// invaders slide down, collects them again when sent back, closes the hatch and flies on to the road's end,
/// where its engine winds down. Rotors spin with the engine's speed.
/// </summary>
public class InvadeHelicopter : Behaviour
{
    /// <summary>Tween id of the invasion's volume changes.</summary>
    public const int HeliHalfSound = 125910;

    /// <summary>Tween id of the hatch sequence.</summary>
    public const int InvadeCopterCargoId = 5124125;

    /// <summary>Tween id of road-speed changes.</summary>
    public const int InvadeCopterSpeedId = 51231251;

    /// <summary>Road speed after the invasion, flying away.</summary>
    public const float LeaveSpeed = 15f;

    public Transform? propeller;
    public Transform? tailPropeller;
    public float engineStartDuration = 5f;
    public float maxEngineSpeed = 1500f;
    public ParticleSystem? dustParticle;
    public BasicRoadPlayer? basicRoadPlayer;
    public InvadeHelicopterCargoPart invadeHelicopterCargoPart = new();
    public InvadeHelicopterEnemySpawner invadeHelicopterEnemySpawner = new();
    public BasicRoadDot? waitingDot;
    public AudioSource? flySound;

    private float _currentEngineSpeed;
    private bool _isEngineRunning;
    private bool _isEngineSlowing;
    private Coroutine? _engineCor;
    private readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private Action? _onRopeGotBack;
    private Action? _startRoad;

    public float CurrentEngineSpeed => _currentEngineSpeed;

    public bool IsEngineRunning => _isEngineRunning;

    public bool IsEngineSlowing => _isEngineSlowing;

    protected override void Awake()
    {
        invadeHelicopterCargoPart.Owner = this;
        invadeHelicopterEnemySpawner.Owner = this;
    }

    protected override void OnEnable()
    {
        invadeHelicopterCargoPart.onRopeGotBack += _onRopeGotBack ??= OnRopeGotBack;
    }

    protected override void OnDisable()
    {
        if (_onRopeGotBack is not null)
            invadeHelicopterCargoPart.onRopeGotBack -= _onRopeGotBack;
        // Deactivation stops the rotor routine: the engine is off until switched on again.
        _engineCor = null;
        _isEngineRunning = false;
        _isEngineSlowing = false;
    }

    protected override void OnDestroy()
    {
        Tween.Kill(GetInstanceID());
        invadeHelicopterCargoPart.KillTweens();
    }

    private void OnRopeGotBack()
    {
        if (InvadeController.Current is { } controller && controller)
            controller.FinishInvade();
    }

    /// <summary>
    /// Starts (or stops) the engine, with a spin-up (wind-down) over <see cref="engineStartDuration"/> when
    /// <paramref name="hasAcceleration"/>. A request to start while the engine is still winding down takes the
    /// engine back up instead of being ignored, so a new trip never waits on a stopped road player.
    /// </summary>
    public void SetEngine(bool state, bool hasAcceleration)
    {
        bool rewinding = state && _isEngineRunning && _isEngineSlowing;
        if (state == _isEngineRunning && !rewinding)
            return;
        int id = GetInstanceID();
        if (state)
        {
            if (rewinding)
            {
                Tween.Kill(id);
                _isEngineSlowing = false;
            }
            if (flySound)
                flySound!.Play();
            _isEngineRunning = true;
            this.ResetCoroutine(ref _engineCor, Rotor());
            if (!hasAcceleration)
            {
                if (flySound)
                    flySound!.volume = 1f;
                _currentEngineSpeed = maxEngineSpeed;
                if (basicRoadPlayer)
                    basicRoadPlayer!.StartMoving();
                return;
            }
            if (flySound)
                flySound!.TweenFade(1f, engineStartDuration).SetEase(Ease.InQuad).SetId(id).SetLink(gameObject);
            Tween.To(() => _currentEngineSpeed, v => _currentEngineSpeed = v, maxEngineSpeed, engineStartDuration)
                .SetEase(Ease.InQuad).SetId(id).SetLink(gameObject)
                .OnComplete(OnSpunUp);
            return;
        }
        if (_isEngineSlowing)
            return;
        Tween.Kill(id);
        _isEngineSlowing = true;
        if (!hasAcceleration)
        {
            if (flySound)
            {
                flySound!.volume = 0f;
                flySound.Stop();
            }
            StopEngine();
            return;
        }
        if (flySound)
            flySound!.TweenFade(0f, engineStartDuration).SetEase(Ease.OutQuad).SetId(id).SetLink(gameObject);
        Tween.To(() => _currentEngineSpeed, v => _currentEngineSpeed = v, 0f, engineStartDuration)
            .SetEase(Ease.OutQuad).SetId(id).SetLink(gameObject)
            .OnComplete(() =>
            {
                if (flySound)
                    flySound!.Stop();
                if (dustParticle)
                    dustParticle!.Stop();
                StopEngine();
            });
    }

    private void OnSpunUp()
    {
        if (dustParticle)
            dustParticle!.Play();
        // The dust blows for as long again before the helicopter lifts off along its road.
        Tween.DelayedCall(engineStartDuration, _startRoad ??= StartRoadAfterDust).SetId(GetInstanceID()).SetLink(gameObject);
    }

    private void StartRoadAfterDust()
    {
        if (basicRoadPlayer)
            basicRoadPlayer!.StartMoving();
        if (dustParticle)
            dustParticle!.Stop();
    }

    private void StopEngine()
    {
        _isEngineRunning = false;
        _isEngineSlowing = false;
        _currentEngineSpeed = 0f;
        this.StopCoroutineSafely(_engineCor);
        _engineCor = null;
    }

    private IEnumerator Rotor()
    {
        while (_isEngineRunning)
        {
            yield return _waitForEndOfFrame;
            float step = Time.deltaTime * _currentEngineSpeed;
            if (propeller)
                propeller!.Rotate(new Vector3(0f, step, 0f));
            if (tailPropeller)
                tailPropeller!.Rotate(new Vector3(2f * step, 0f, 0f));
        }
    }

    /// <summary>A later invasion: the helicopter is placed at its waiting dot with a running engine and reaches the dot at its next step.</summary>
    public void TeleportToWaitPosition()
    {
        if (!waitingDot)
            return;
        if (basicRoadPlayer)
        {
            // A trip still under way (the last one flying off) is ended first, so the new one starts cleanly.
            basicRoadPlayer!.StopMoving();
            basicRoadPlayer.CurrentDot = waitingDot;
        }
        transform.SetPositionAndRotation(waitingDot!.GetPosition(), waitingDot.GetRotation());
        SetEngine(true, false);
        // With the engine already running, SetEngine did not start the road player.
        if (basicRoadPlayer && !basicRoadPlayer!.IsMoving)
        {
            basicRoadPlayer.CurrentDot = waitingDot;
            basicRoadPlayer.StartMoving();
        }
    }

    /// <summary>Bound to the road player's dot event: at the waiting dot it stops, opens the hatch and, 2 s later, drops the invaders.</summary>
    public void OnReachPointReached(BasicRoadDot dot)
    {
        if (!waitingDot || dot != waitingDot)
            return;
        Tween.Kill(InvadeCopterSpeedId);
        if (basicRoadPlayer)
            basicRoadPlayer!.speed = 0f;
        Tween.Sequence()
            .AppendCallback(() => invadeHelicopterCargoPart.SetCargo(true))
            .AppendInterval(2f)
            .AppendCallback(invadeHelicopterEnemySpawner.ReleaseEnemies)
            .SetLink(gameObject);
    }

    /// <summary>Bound to the road player's end event.</summary>
    public void OnRealEndReached() => SetEngine(false, true);

    /// <summary>After the invasion: the sound fades away and the helicopter flies on.</summary>
    public void ContinueMovement()
    {
        CloseAudio(5f);
        Tween.Kill(InvadeCopterSpeedId);
        if (basicRoadPlayer)
        {
            basicRoadPlayer!.speed = LeaveSpeed;
            // Should the road player have stopped meanwhile, it flies on from where it is headed.
            if (!basicRoadPlayer.IsMoving)
            {
                basicRoadPlayer.CurrentDot = waitingDot && basicRoadPlayer.basicRoad ? basicRoadPlayer.basicRoad!.GetNextDot(waitingDot!) : null;
                if (basicRoadPlayer.CurrentDot)
                    basicRoadPlayer.StartMoving();
                else
                    SetEngine(false, true);
            }
        }
    }

    public void HalfTheVolume(bool state, float duration)
    {
        Tween.Kill(HeliHalfSound);
        if (!flySound)
            return;
        float end = state ? 0.5f : _isEngineRunning ? 1f : 0f;
        flySound!.TweenFade(end, duration).SetEase(Ease.OutQuad).SetId(HeliHalfSound).SetLink(gameObject);
    }

    public void CloseAudio(float duration)
    {
        if (flySound)
            flySound!.TweenFade(0f, duration).SetEase(Ease.OutQuad).SetLink(gameObject);
    }

    /// <summary>For editor wiring: true releases the invaders, false collects them.</summary>
    public void SetEnemies(bool state)
    {
        if (state)
            invadeHelicopterEnemySpawner.ReleaseEnemies();
        else
            invadeHelicopterEnemySpawner.GetBackEnemies();
    }

    /// <summary>For editor wiring: opens or closes the hatch.</summary>
    public void SetCargo(bool state) => invadeHelicopterCargoPart.SetCargo(state);

    /// <summary>
    /// Puts the helicopter back on the ground at its road's first dot with the engine off and the hatch shut,
    /// dropping any tween or trip under way (the invasion's watchdog uses it).
    /// </summary>
    public void ResetToStart()
    {
        Tween.Kill(GetInstanceID());
        Tween.Kill(HeliHalfSound);
        Tween.Kill(InvadeCopterSpeedId);
        invadeHelicopterCargoPart.ResetClosed();
        if (basicRoadPlayer)
        {
            basicRoadPlayer!.StopMoving();
            if (basicRoadPlayer.basicRoad && basicRoadPlayer.basicRoad!.GetFirstDot() is { } first && first)
                transform.SetPositionAndRotation(first.GetPosition(), first.GetRotation());
        }
        if (flySound)
        {
            flySound!.volume = 0f;
            flySound.Stop();
        }
        if (dustParticle)
            dustParticle!.Stop();
        StopEngine();
    }
}
