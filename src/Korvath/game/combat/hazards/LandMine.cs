using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A proximity mine: the player stepping on it sets off a half-second fuse with a fast blink, then it blows up
/// once. It is armed again (blue light, model shown) at every respawn of the player.
/// </summary>
public class LandMine : Behaviour
{
    public Boomer? boomer;
    public GameObject? model;
    public GameObject? red;
    public GameObject? blue;

    /// <summary>Real seconds from the step to the blast.</summary>
    public float triggerDuration = 0.5f;

    private readonly WaitForSeconds _waitForSeconds = new(0.35f);
    private readonly WaitForSeconds _waitForSeconds2 = new(1f);
    private readonly WaitForSeconds _waitForSeconds3 = new(0.05f);
    private bool _isDetonating;
    private bool _isFusing;
    private Action? _onRespawn;

    /// <summary>Set off and not re-armed yet.</summary>
    public bool IsDetonating => _isDetonating;

    protected override void OnEnable()
    {
        _onRespawn ??= OnPlayerRespawn;
        Player.onPlayerRespawn += _onRespawn;
    }

    protected override void OnDisable()
    {
        Player.onPlayerRespawn -= _onRespawn;
        // Deactivation stops the fuse: nothing is left burning.
        _isFusing = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDetonating || !IsPlayer(other))
            return;
        _isDetonating = true;
        _isFusing = true;
        StartCoroutine(Blink());
        if (FeedbackManager.Instance is { } feedback && feedback)
            feedback.GenerateHaptic(HapticType.RigidImpact);
        StartCoroutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return new WaitForSecondsRealtime(triggerDuration);
        if (model)
            model!.SetActive(false);
        _isFusing = false;
        if (boomer)
            boomer!.Boom(false);
    }

    private IEnumerator Blink()
    {
        while (_isFusing)
        {
            SetLights(redOn: false);
            yield return _waitForSeconds3;
            SetLights(redOn: true);
            yield return _waitForSeconds3;
        }
    }

    /// <summary>Armed again: model shown, blue light on.</summary>
    public void OnPlayerRespawn()
    {
        _isDetonating = false;
        if (model)
            model!.SetActive(true);
        SetLights(redOn: false);
    }

    private void SetLights(bool redOn)
    {
        if (red)
            red!.SetActive(redOn);
        if (blue)
            blue!.SetActive(!redOn);
    }

    /// <summary>The player's collider: tagged "IdlePlayer" or carrying the player.</summary>
    public static bool IsPlayer(Collider other) =>
        other && (other.CompareTag("IdlePlayer") || other.TryGetComponent(out Player? _) || (other.attachedRigidbody is { } body && body && body.TryGetComponent(out Player? _)));
}
