using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Splines;
using OlvoStudio.Events;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Utils.Road;

/// <summary>A road's path: the engine path on the same object.</summary>
public sealed class RoadSpline : Behaviour
{
    private SplinePath? _path;

    public SplinePath? Path => _path ??= GetComponent<SplinePath>();
}

/// <summary>A follower's report from a road: the path it travelled when it reported.</summary>
public sealed class RoadSplineMoveEventArgs
{
    public RoadSpline? spline;
    public SplineFollower? follower;
}

/// <summary>
/// A road of customers: a bounded queue along a path. A spawner road creates customers at intervals; a customer
/// at the end of a road moves on to the least crowded connected road, or leaves at the end of the last road.
/// </summary>
public sealed class CustomerRoad : Behaviour
{
    public enum RoadState
    {
        Full = 0,
        Idle = 1,
        Empty = 2,
    }

    public bool isSpawner;
    public bool spawnRandomly;
    public float min = 1f;
    public float max = 3f;
    public RoadController? roadControllerTemplate;
    public bool autoConfigMaxCustomerCount = true;
    public int maxCustomerCount;
    public float spawnTime = 1.5f;
    public float delayTime = 1.5f;
    public List<CustomerRoad> connectedRoads = [];
    public int currentCustomerCount;
    public bool isBridge;
    public bool isLastRoad;
    public RoadSpline? roadSpline;

    private RoadState _state = RoadState.Empty;
    private WaitForSeconds? _spawnWait;

    public RoadState CurrentRoadState
    {
        get
        {
            SetRoadState();
            return _state;
        }
    }

    public RoadState StoredState => _state;

    public void MarkFull() => _state = RoadState.Full;

    public void SetRoadState() =>
        _state = currentCustomerCount >= maxCustomerCount ? RoadState.Full : currentCustomerCount <= 0 ? RoadState.Empty : RoadState.Idle;

    public bool IsFull => currentCustomerCount >= maxCustomerCount;

    protected override void Awake() => SetRoadState();

    protected override void Start()
    {
        roadSpline ??= GetComponent<RoadSpline>();
        if (autoConfigMaxCustomerCount)
            maxCustomerCount = (int)MathF.Floor(1f / (RoadManager.Instance?.maxFollowDistance ?? 0.2f)) + 1;
        if (isSpawner)
        {
            ChangeSpawnTime();
            StartCoroutine(StartSpawning());
        }
    }

    public void ChangeSpawnTime()
    {
        if (spawnRandomly)
            spawnTime = Rng.Range(min, max);
        _spawnWait = new WaitForSeconds(spawnTime);
    }

    public IEnumerator StartSpawning()
    {
        yield return new WaitForSeconds(delayTime);
        while (true)
        {
            if (spawnRandomly)
                ChangeSpawnTime();
            yield return _spawnWait;
            RoadManager.Instance?.CreateCustomer(this);
        }
    }
}

/// <summary>
/// A customer on the roads: its follower walks the current road, holds back behind the customer in front, and
/// on reaching the end hands over to the next road.
/// </summary>
public sealed class RoadController : Behaviour
{
    public SplineFollower? splineController;
    public float speed = 2f;
    public RoadController? roadControllerInFront;
    public float maxFollowDistance = 0.2f;

    /// <summary>Raised with this customer when it reaches a stop point of its road.</summary>
    public ObjectEvent? stopPointReached;
    public event Action<RoadController, int>? StopPointReached;

    public bool passOnce;
    public bool isPaused;

    /// <summary>The road the customer walks now.</summary>
    public CustomerRoad? CurrentRoad { get; internal set; }

    /// <summary>Seconds between two asks for a road with room.</summary>
    public const float RetryDelay = 1f;

    private CustomerRoad? _fromRoad;
    private float _retryAt;
    private readonly RoadSplineMoveEventArgs _args = new();
    private Action<SplineFollower>? _onEnd;
    private Action<SplineFollower, int>? _onStop;
    private bool _changing;

    public SplineFollower? Follower => splineController ??= GetComponent<SplineFollower>();

    protected override void Awake()
    {
        _onEnd = OnEnd;
        _onStop = OnStop;
    }

    protected override void OnEnable() => AddListenerToSpline();

    protected override void OnDisable()
    {
        if (Follower is { } f)
        {
            f.EndReached -= _onEnd;
            f.StopPointReached -= _onStop;
        }
        _changing = false;
    }

    public void AddListenerToSpline()
    {
        if (Follower is not { } f)
            return;
        f.speed = speed;
        f.EndReached -= _onEnd;
        f.EndReached += _onEnd;
        f.StopPointReached -= _onStop;
        f.StopPointReached += _onStop;
    }

    private void OnEnd(SplineFollower follower)
    {
        _args.follower = follower;
        _args.spline = follower.path != null ? follower.path.GetComponent<RoadSpline>() : null;
        AddOrRemoveCustomerToSpline(_args);
    }

    private void OnStop(SplineFollower follower, int index)
    {
        StopPointReached?.Invoke(this, index);
        stopPointReached?.Raise(this);
    }

    /// <summary>
    /// Keeps the spacing behind the customer in front (a fraction of the road's length) and carries out a road
    /// change asked for by the follower: while no connected road has room the customer waits at the end of its
    /// road and asks again every second (the last road lets it leave at once).
    /// </summary>
    protected override void Update()
    {
        if (Follower is not { } f)
            return;
        if (roadControllerInFront is { } front && front.Follower is { } ahead && ahead.path == f.path && f.path != null)
            f.limit = ahead.distance - maxFollowDistance * f.path.Length;
        else
            f.limit = float.PositiveInfinity;
        if (_changing && Time.time >= _retryAt)
            ChangeRoad();
    }

    /// <summary>The follower reached the end of the road in <paramref name="args"/>: move on or leave.</summary>
    public void AddOrRemoveCustomerToSpline(RoadSplineMoveEventArgs args)
    {
        if (_changing || !isActiveAndEnabled)
            return;
        _changing = true;
        _retryAt = 0f;
        // The road is the one whose path reported, not a blank one: a customer on a middle road moves on.
        _fromRoad = RoadManager.Instance?.FindCustomerRoadWithSpline(args.spline) ?? CurrentRoad;
        ChangeRoad();
    }

    private void ChangeRoad()
    {
        RoadManager? manager = RoadManager.Instance;
        CustomerRoad? current = _fromRoad;
        if (manager == null || current == null)
        {
            _changing = false;
            return;
        }
        CustomerRoad? next = TryGetEmptySpline(current);
        if (isPaused && !current.isLastRoad)
        {
            _retryAt = Time.time + RetryDelay;
            return;
        }
        _changing = false;
        _fromRoad = null;
        if (passOnce)
        {
            passOnce = false;
            return;
        }
        manager.DequequeCustomer(this, current);
        if (current.isLastRoad)
        {
            Destroy(gameObject);
            return;
        }
        if (next != null)
            manager.EnqueueCustomer(this, next);
    }

    /// <summary>The least crowded connected road that can take this customer (earlier roads win ties), or none.</summary>
    public CustomerRoad? TryGetEmptySpline(CustomerRoad road)
    {
        CustomerRoad? best = null;
        int bestCount = int.MaxValue;
        List<CustomerRoad> roads = road.connectedRoads;
        for (int i = 0; i < roads.Count; i++)
        {
            CustomerRoad r = roads[i];
            if (r.IsFull)
            {
                r.MarkFull();
                continue;
            }
            r.SetRoadState();
            if (!r.gameObject.activeInHierarchy)
                continue;
            if (!r.isBridge)
            {
                if (r.currentCustomerCount < bestCount)
                {
                    best = r;
                    bestCount = r.currentCustomerCount;
                }
                continue;
            }
            for (int j = 0; j < r.connectedRoads.Count; j++)
            {
                CustomerRoad s = r.connectedRoads[j];
                int c = r.currentCustomerCount + s.currentCustomerCount + 1;
                if (s.maxCustomerCount >= c && c < bestCount)
                {
                    best = r;
                    bestCount = c;
                }
            }
        }
        isPaused = best == null;
        return best;
    }
}

/// <summary>The roads' bookkeeping: each road's queue of customers, front first.</summary>
public sealed class RoadManager : Singleton<RoadManager>
{
    public readonly Dictionary<CustomerRoad, List<RoadController>> customersPerRoad = [];
    public float maxFollowDistance = 0.2f;
    public List<CustomerRoad> customerRoads = [];

    protected override void Start() => InitRoadLists();

    public void InitRoadLists()
    {
        for (int i = 0; i < customerRoads.Count; i++)
            customersPerRoad[customerRoads[i]] = [];
    }

    private List<RoadController> ListOf(CustomerRoad road)
    {
        if (!customersPerRoad.TryGetValue(road, out List<RoadController>? list))
        {
            list = [];
            customersPerRoad[road] = list;
        }
        return list;
    }

    /// <summary>A new customer on <paramref name="road"/>, unless the road is full.</summary>
    public RoadController? CreateCustomer(CustomerRoad road)
    {
        if (road.IsFull)
        {
            road.MarkFull();
            return null;
        }
        road.SetRoadState();
        if (road.roadControllerTemplate == null)
            return null;
        GameObject copy = Instantiate(road.roadControllerTemplate.gameObject, transform.root == transform ? null : transform.root);
        copy.SetActive(true);
        RoadController customer = copy.GetComponent<RoadController>()!;
        customer.maxFollowDistance = maxFollowDistance;
        EnqueueCustomer(customer, road);
        return customer;
    }

    public void EnqueueCustomer(RoadController customer, CustomerRoad road)
    {
        if (road.IsFull)
        {
            road.MarkFull();
            return;
        }
        road.SetRoadState();
        List<RoadController> list = ListOf(road);
        list.Add(customer);
        customer.roadControllerInFront = list.Count > 1 ? list[^2] : null;
        road.currentCustomerCount++;
        customer.CurrentRoad = road;
        customer.AddListenerToSpline();
        customer.Follower?.SetPath(road.roadSpline?.Path ?? road.GetComponent<SplinePath>(), 0f);
    }

    public void DequequeCustomer(RoadController customer, CustomerRoad road)
    {
        List<RoadController> list = ListOf(road);
        int index = list.IndexOf(customer);
        if (index >= 0 && index < list.Count - 1)
            list[index + 1].roadControllerInFront = index > 0 ? list[index - 1] : null;
        if (index >= 0)
            list.RemoveAt(index);
        road.currentCustomerCount--;
        if (customer.CurrentRoad == road)
            customer.CurrentRoad = null;
    }

    private CustomerRoad? _blankRoad;

    /// <summary>
    /// A blank road (no path, no connected roads), made once through the engine and kept inactive. Customers never
    /// look their road up this way: they ask with the path that reported.
    /// </summary>
    public CustomerRoad FindCustomerRoadWithSpline()
    {
        if (_blankRoad == null)
        {
            var go = new GameObject("BlankRoad");
            go.SetActive(false);
            go.transform.SetParent(transform, false);
            _blankRoad = go.AddComponent<CustomerRoad>();
        }
        return _blankRoad;
    }

    /// <summary>The road whose path is <paramref name="spline"/>, or none.</summary>
    public CustomerRoad? FindCustomerRoadWithSpline(RoadSpline? spline)
    {
        if (spline == null)
            return null;
        foreach (CustomerRoad road in customersPerRoad.Keys)
            if (road.roadSpline == spline || road.GetComponent<RoadSpline>() == spline)
                return road;
        return null;
    }
}
