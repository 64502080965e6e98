using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath.Zones;

/// <summary>
/// A stand-still interaction spot: while an interactable that can interact stands within <see cref="zoneRadius"/>
/// the ring fills over <see cref="zoneCompleteDuration"/>, and a full ring raises <see cref="onZoneInteracted"/>
/// and tells the interactable. Moving or leaving drains the ring in a quarter of the time and, after a
/// completed fill, raises <see cref="onZoneUnInteracted"/>. The zone looks for interactables every fourth frame.
/// </summary>
public class Zone : ManualUpdateBehaviour
{
    public const int CheckEveryFrames = 4;

    public EngineEvent onZoneInteracted = new();
    public EngineEvent onZoneUnInteracted = new();
    public EngineEvent onFillStarted = new();
    public EngineEvent onFillCancelled = new();

    public IZoneInteractable? currentInteractable;
    public float zoneRadius = 1.5f;
    public LayerMask interactableLayers;
    public float zoneCompleteDuration = 1.5f;
    public Image? fillImage;

    /// <summary>The ring's fill drawn in the world: a flat disc scaled with the fill.</summary>
    public Transform? fillModel;

    protected bool _isZoneInteractionStarted;
    protected readonly Collider[] _alloc = new Collider[5];
    protected bool _isZoneFillCompleted;

    private float _fill;
    private Action? _onFillCompleted;

    public float FillAmount => _fill;

    public bool IsInteractionStarted => _isZoneInteractionStarted;

    public bool IsFillCompleted => _isZoneFillCompleted;

    protected override void OnEnable() => SetUpdate(true);

    public override void OnManuelUpdate()
    {
        if (Time.frameCount % CheckEveryFrames != 0)
            return;
        CheckZone();
    }

    protected void CheckZone()
    {
        int count = Phys.OverlapSphereNonAlloc(transform.position, zoneRadius, _alloc, interactableLayers);
        for (int i = 0; i < count; i++)
        {
            Collider hit = _alloc[i];
            if (!hit || hit.GetComponentInParent<IZoneInteractable>() is not { } interactable || !CanInteract(interactable))
                continue;
            StartFill(interactable);
            return;
        }
        CancelFill();
    }

    public virtual bool CanInteract(IZoneInteractable interactable) => interactable.CanInteract;

    private void StartFill(IZoneInteractable interactable)
    {
        if (_isZoneInteractionStarted)
            return;
        currentInteractable = interactable;
        _isZoneFillCompleted = false;
        _isZoneInteractionStarted = true;
        onFillStarted.Invoke();
        HandleZoneState(true, _onFillCompleted ??= OnZoneFillCompleted);
    }

    public virtual void HandleZoneState(bool state, Action? onComplete)
    {
        int id = GetInstanceID();
        Tween.Kill(id);
        float duration = state ? zoneCompleteDuration : zoneCompleteDuration * 0.25f;
        Tween tween = Tween.To(() => _fill, SetFill, state ? 1f : 0f, duration).SetEase(Ease.Linear).SetId(id);
        if (onComplete is not null)
            tween.OnComplete(onComplete);
    }

    protected void SetFill(float value)
    {
        _fill = value;
        if (fillImage)
            fillImage!.fillAmount = value;
        if (fillModel)
            fillModel!.localScale = new Vector3(value, fillModel.localScale.Y, value);
    }

    protected void OnZoneFillCompleted()
    {
        _isZoneFillCompleted = true;
        onZoneInteracted.Invoke();
        currentInteractable?.Interact(this);
    }

    protected void CancelFill()
    {
        if (!_isZoneInteractionStarted)
            return;
        if (_isZoneFillCompleted)
            onZoneUnInteracted.Invoke();
        _isZoneFillCompleted = false;
        _isZoneInteractionStarted = false;
        currentInteractable = null;
        onFillCancelled.Invoke();
        HandleZoneState(false, null);
    }

    /// <summary>Stops the zone's tweens and forgets a started fill (the argument is not used).</summary>
    public void FreezeZone(bool state)
    {
        Tween.Kill(GetInstanceID());
        _isZoneInteractionStarted = false;
    }
}
