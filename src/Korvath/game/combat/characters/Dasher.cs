using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A short teleporting dash: 0.05 s after the call the owner jumps <see cref="dashDistance"/> ahead, leaving a
/// fading afterimage every <see cref="AfterimageSpacing"/> metres, and cannot dash again for
/// <see cref="dashCoolDown"/> seconds.
/// </summary>
public abstract class Dasher : Behaviour
{
    /// <summary>Metres between two afterimages.</summary>
    public const float AfterimageSpacing = 0.7f;

    /// <summary>Real seconds from the call to the jump.</summary>
    public const float DashDelaySeconds = 0.05f;

    public static readonly int RimPower = Shader.PropertyToID("_RimPower");

    public bool canDash = true;
    public bool dashLock;
    public float dashDistance = 3f;
    public float dashCoolDown = 1f;
    public AnimationSnapShotter? animationSnapShotter;
    public ParticleSystem? dashFx;
    protected WaitForSeconds? _coolDownWait;

    public bool AbleToDash => canDash && !dashLock;

    protected override void Start() => _coolDownWait = new WaitForSeconds(dashCoolDown);

    protected override void OnDisable()
    {
        // Deactivation stopped a pending jump or cool-down: the dasher is ready again instead of stuck.
        if (!canDash)
            canDash = true;
    }

    /// <summary>Starts a dash along <paramref name="direction"/> when one may start.</summary>
    public virtual void Dash(Vector3 direction)
    {
        if (!AbleToDash || !gameObject.activeInHierarchy)
            return;
        canDash = false;
        StartCoroutine(DashLater(direction));
    }

    private IEnumerator DashLater(Vector3 direction)
    {
        yield return new WaitForSecondsRealtime(DashDelaySeconds);
        UseDash(direction);
    }

    public abstract void UseDash(Vector3 direction);

    /// <summary>The cool-down: the next dash may start <see cref="dashCoolDown"/> game seconds from now.</summary>
    protected void StartCoolDown()
    {
        if (gameObject.activeInHierarchy)
            StartCoroutine(CoolDown());
        else
            canDash = true;
    }

    private IEnumerator CoolDown()
    {
        yield return _coolDownWait ??= new WaitForSeconds(dashCoolDown);
        canDash = true;
    }
}
