using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Activation;

/// <summary>Something an <see cref="Activator"/> switches on near the player and off away from it.</summary>
public interface IActivatable
{
    void Activate();

    void DeActivate();
}

/// <summary>
/// The light proxy of a world object: a trigger that follows the object (every frame while it is on, once a
/// second while it is off). Inside an activator's trigger the object is switched on, outside it off; an object
/// that starts far from the player stays on for a 2 s grace period first.
/// </summary>
public class Activatable : Behaviour, IActivatable
{
    public const float StartCheckSeconds = 2f;
    public const float SlowFollowSeconds = 1f;

    public GameObject? activatingObject;
    public List<GameObject> additionalActivatingObjects = [];
    public bool isActivated;
    public Collider? col;
    public bool ignoreStartCheck;
    public bool deActivateLock;
    public bool activateLock;

    private bool _isInit;
    private bool _isSpawning;
    private Coroutine? _followTargetCor;
    private readonly WaitForEndOfFrame _fastFollower = new();
    private readonly WaitForSeconds _slowFollower = new(SlowFollowSeconds);

    public bool IsSpawning => _isSpawning;

    /// <summary>The proxy has been started and not stopped since.</summary>
    public bool IsStarted => _isInit;

    public void StartActivating()
    {
        if (_isInit || !gameObject.activeInHierarchy)
            return;
        _isSpawning = true;
        _isInit = true;
        activateLock = false;
        if (_followTargetCor is not null)
            StopCoroutine(_followTargetCor);
        _followTargetCor = StartCoroutine(Follow());
        // The proxy must not sit under the object it switches off.
        transform.SetParent(MiniGameManager.Instance is { } hub && hub && hub.activatorParent ? hub.activatorParent : null, true);
        if (col)
            col!.enabled = true;
        CoroutineExecuter.InvokeDelayed(this, 0.1f, AfterSpawn);
    }

    public void StopActivating()
    {
        _isInit = false;
        isActivated = false;
        activateLock = true;
        if (col)
            col!.enabled = false;
        if (_followTargetCor is not null)
            StopCoroutine(_followTargetCor);
        _followTargetCor = null;
    }

    public virtual void Activate()
    {
        if (isActivated || activateLock)
            return;
        isActivated = true;
        if (!activatingObject)
        {
            Destroy(gameObject);
            return;
        }
        activatingObject!.SetActive(true);
        if (!activatingObject.activeInHierarchy)
            return;
        for (int i = 0; i < additionalActivatingObjects.Count; i++)
        {
            if (additionalActivatingObjects[i])
                additionalActivatingObjects[i].SetActive(true);
        }
    }

    public virtual void DeActivate()
    {
        if (deActivateLock || !isActivated)
            return;
        isActivated = false;
        if (!activatingObject)
        {
            Destroy(gameObject);
            return;
        }
        SwitchOff();
        transform.position = activatingObject!.transform.position;
    }

    protected override void OnEnable() => StartActivating();

    protected override void OnDisable() => _isInit = false;

    private void AfterSpawn()
    {
        if (col)
            col!.enabled = true;
        if (ignoreStartCheck)
            _isSpawning = false;
        else if (isActiveAndEnabled)
            StartCoroutine(StartCheck());
    }

    private IEnumerator StartCheck()
    {
        yield return new WaitForSeconds(StartCheckSeconds);
        if (isActivated)
        {
            _isSpawning = false;
            yield break;
        }
        if (activatingObject)
        {
            SwitchOff();
            _isSpawning = false;
            yield break;
        }
        for (int i = 0; i < additionalActivatingObjects.Count; i++)
        {
            if (additionalActivatingObjects[i])
                Destroy(additionalActivatingObjects[i]);
        }
        Destroy(gameObject);
    }

    private IEnumerator Follow()
    {
        while (activatingObject && !activateLock)
        {
            transform.position = activatingObject!.transform.position;
            if (isActivated || _isSpawning)
                yield return _fastFollower;
            else
                yield return _slowFollower;
        }
        _followTargetCor = null;
    }

    private void SwitchOff()
    {
        for (int i = 0; i < additionalActivatingObjects.Count; i++)
        {
            if (additionalActivatingObjects[i])
                additionalActivatingObjects[i].SetActive(false);
        }
        activatingObject!.SetActive(false);
    }
}

/// <summary>The proxy of an unpaid drop zone; it goes away once the zone is paid.</summary>
public class DropZoneActivatable : Activatable
{
    public CurrencyDropZone? currencyDropZone;

    private Action? _onUnlocked;

    protected override void OnEnable()
    {
        if (currencyDropZone && currencyDropZone!.IsUnlocked)
        {
            Destroy(gameObject);
            return;
        }
        base.OnEnable();
    }

    protected override void Start()
    {
        if (currencyDropZone && !currencyDropZone!.IsUnlocked)
            currencyDropZone.onDropZoneUnlocked.AddListener(_onUnlocked ??= OnUnlocked);
    }

    protected override void OnDestroy()
    {
        if (_onUnlocked is not null && currencyDropZone)
            currencyDropZone!.onDropZoneUnlocked.RemoveListener(_onUnlocked);
    }

    private void OnUnlocked()
    {
        // The zone's objects stay as they are now: on, since the player paid standing in it.
        deActivateLock = true;
        StopActivating();
        Destroy(gameObject);
    }
}

/// <summary>The area (its trigger) inside which proxies switch their objects on.</summary>
public class Activator : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other && other.GetComponent<IActivatable>() is { } activatable)
            activatable.Activate();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other && other.GetComponent<IActivatable>() is { } activatable)
            activatable.DeActivate();
    }
}
