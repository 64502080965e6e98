namespace Korvath.Engine;

/// <summary>
/// Work the game hands to another thread (a service's answer, a web request, a file read), and the frame its
/// answer reaches the game at.
/// <para>
/// A job started on the game's thread is a ticket, numbered in the order jobs start. Whatever the job posts to
/// the game's thread (<see cref="MainThread.Enqueue"/>, an awaited continuation, a nested job's answer) waits in
/// the ticket, and the task handed back completes on the game's thread when the ticket lands: in step 8 of the
/// frame, before the main-thread queue runs, tickets land in their numbers' order. Headless
/// (<see cref="BackgroundLanding.Lockstep"/>), a ticket lands at the first frame whose unscaled clock has passed
/// its start by its game-time latency, and that frame waits for a job still running; so a run depends on its
/// seed, data and inputs only, never on how long a thread took. In the window
/// (<see cref="BackgroundLanding.RealTime"/>) a ticket lands at the first frame after its job is done.
/// </para>
/// <para>
/// A job started inside another job (on its worker) belongs to the first one's ticket, which lands only once
/// both are done. Started off the game's thread outside any job (a socket's reader, a server's thread), work
/// runs as it is, untracked.
/// </para>
/// </summary>
public static class BackgroundWork
{
    /// <summary>Longest a lockstep frame waits for a late job before it lets the job land whenever it ends.</summary>
    public static readonly TimeSpan LateJobLimit = TimeSpan.FromSeconds(90);

    private static readonly AsyncLocal<Ticket?> CurrentTicket = new();
    private static readonly object Gate = new();
    private static readonly List<Ticket> Tickets = [];
    private static readonly List<Ticket> Landing = [];
    private static long _nextId;
    private static BackgroundLanding _mode = BackgroundLanding.Lockstep;
    private static bool _active;
    private static int? _jitterSeed;
    private static int _jitterMaxMs;
    private static RngStream _jitter;
    private static int _inFlight;

    /// <summary>Jobs started and not yet done (their answers may still wait to land).</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Tickets not yet landed.</summary>
    public static int Waiting
    {
        get { lock (Gate) return Tickets.Count; }
    }

    /// <summary>True under a headless host whose frames wait for their background work (see the type).</summary>
    internal static bool IsLockstep => _active && _mode == BackgroundLanding.Lockstep;

    /// <summary>True on a worker running a job (its posts to the game's thread wait in the job's ticket).</summary>
    public static bool InJob => CurrentTicket.Value is not null;

    /// <summary>Runs <paramref name="work"/> on a worker; its answer lands as described on the type.</summary>
    /// <param name="latency">Game time, in seconds, before a headless frame lands the answer (0: the next frame).</param>
    public static Task Run(Action work, float latency = 0f)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(ticket => RunOnWorker(ticket, work), latency);
    }

    /// <summary>Runs <paramref name="work"/> on a worker and hands back its result when it lands.</summary>
    public static Task<T> Run<T>(Func<T> work, float latency = 0f)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(ticket => RunOnWorker(ticket, work), latency);
    }

    /// <summary>Starts asynchronous work (a request) and hands back its result when it lands.</summary>
    public static Task<T> RunAsync<T>(Func<Task<T>> work, float latency = 0f)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(ticket => RunOnWorkerAsync(ticket, work), latency);
    }

    /// <summary>
    /// Makes a task the caller starts itself (a continuation chain, a service's queue) part of a job:
    /// <paramref name="start"/> runs at once on the calling thread, and whatever the task it returns posts to the
    /// game's thread lands with the job's ticket (a new one when called on the game's thread).
    /// </summary>
    public static Task Attach(Func<Task> start, float latency = 0f)
    {
        ArgumentNullException.ThrowIfNull(start);
        return Start(ticket => StartHere(ticket, start), latency);
    }

    private static Task<T> Start<T>(Func<Ticket?, Task<T>> launch, float latency)
    {
        Ticket? parent = CurrentTicket.Value;
        if (parent is not null)
            return Child(parent, launch);
        if (!_active || !MainThread.IsMainThread)
            return launch(null);
        double started = Time.RealtimeSinceStartupAsDouble;
        var ticket = new Ticket<T>(NextId(), Time.frameCount, started, started + Math.Max(0f, latency));
        lock (Gate)
            Tickets.Add(ticket);
        ticket.Hold();
        ticket.Follow(Launch(launch, ticket));
        return ticket.Answer.Task;
    }

    private static Task Start(Func<Ticket?, Task> launch, float latency) =>
        Start<bool>(ticket => AsBool(launch(ticket)), latency);

    private static async Task<bool> AsBool(Task task)
    {
        await task.ConfigureAwait(false);
        return true;
    }

    // A job inside a job: part of the outer ticket, which waits for it; its own task completes on the worker.
    private static Task<T> Child<T>(Ticket parent, Func<Ticket?, Task<T>> launch)
    {
        parent.Hold();
        Task<T> worker = Launch(launch, parent);
        parent.Release(worker);
        return worker;
    }

    // A launch that throws before it hands back a task is a job that failed.
    private static Task<T> Launch<T>(Func<Ticket?, Task<T>> launch, Ticket ticket)
    {
        try
        {
            return launch(ticket);
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    private static long NextId()
    {
        lock (Gate)
            return ++_nextId;
    }

    private static int NextJitter()
    {
        if (_jitterSeed is null)
            return 0;
        lock (Gate)
            return _jitter.Range(0, _jitterMaxMs + 1);
    }

    private static Task<T> RunOnWorker<T>(Ticket? ticket, Func<T> work) =>
        RunOnWorkerAsync(ticket, () => Task.FromResult(work()));

    private static Task<bool> RunOnWorker(Ticket? ticket, Action work) => RunOnWorker(ticket, () =>
    {
        work();
        return true;
    });

    private static Task<T> RunOnWorkerAsync<T>(Ticket? ticket, Func<Task<T>> work)
    {
        int sleep = ticket is null ? 0 : NextJitter();
        Interlocked.Increment(ref _inFlight);
#pragma warning disable RS0030 // The one place a job's worker starts.
        return Task.Run(async () =>
        {
            CurrentTicket.Value = ticket;
            try
            {
                if (sleep > 0)
                    await Task.Delay(sleep).ConfigureAwait(false);
                return await work().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
#pragma warning restore RS0030
    }

    private static Task<bool> StartHere(Ticket? ticket, Func<Task> start)
    {
        Ticket? before = CurrentTicket.Value;
        CurrentTicket.Value = ticket;
        try
        {
            return AsBool(start());
        }
        finally
        {
            CurrentTicket.Value = before;
        }
    }

    /// <summary>
    /// Under a lockstep host, the clock a job's worker reads: the unscaled time of the frame that started its job.
    /// The game's thread moves on while a job runs, so a job reading the live clock would see whichever frame the
    /// game had reached when its thread got there (a date stamped into an answer, a token's expiry); false on the
    /// game's thread, outside any job, or in the window, where the live clock is read.
    /// </summary>
    internal static bool TryJobClock(out double seconds)
    {
        seconds = 0;
        if (!IsLockstep || CurrentTicket.Value is not { } ticket)
            return false;
        seconds = ticket.StartSeconds;
        return true;
    }

    /// <summary>Keeps a post from a job's worker for its ticket; false when the caller is in no job.</summary>
    internal static bool TryKeep(SendOrPostCallback callback, object? state)
    {
        Ticket? ticket = CurrentTicket.Value;
        return ticket is not null && ticket.Keep(callback, state);
    }

    /// <summary>The host's set-up: how answers land, and the tests' jitter.</summary>
    internal static void Configure(BackgroundLanding mode, int? jitterSeed, int jitterMaxMs)
    {
        lock (Gate)
        {
            _mode = mode;
            _active = true;
            _jitterSeed = jitterSeed;
            _jitterMaxMs = Math.Max(0, jitterMaxMs);
            _jitter = new RngStream(jitterSeed ?? 0);
        }
    }

    /// <summary>Step 8 of the frame, before the main-thread queue: lands every ticket due, in their order.</summary>
    internal static void Land()
    {
        if (Tickets.Count == 0)
            return;
        double now = Time.RealtimeSinceStartupAsDouble;
        int frame = Time.frameCount;
        lock (Gate)
        {
            for (int i = 0; i < Tickets.Count; i++)
            {
                Ticket t = Tickets[i];
                bool due = _mode == BackgroundLanding.Lockstep && !t.Overdue
                    ? frame > t.StartFrame && now >= t.LandAt - 1e-6
                    : t.IsDone;
                if (due)
                    Landing.Add(t);
            }
            if (Landing.Count == 0)
                return;
        }
        for (int i = 0; i < Landing.Count; i++)
        {
            Ticket t = Landing[i];
            if (!t.IsDone && !t.WaitDone(LateJobLimit))
            {
                t.Overdue = true;
                Log.Warning($"BackgroundWork: job {t.Id} still running after {LateJobLimit.TotalSeconds:0} s; it lands whenever it ends.");
                continue;
            }
            lock (Gate)
                Tickets.Remove(t);
            t.LandNow();
        }
        Landing.Clear();
    }

    /// <summary>The host is gone: tickets still out are dropped (a late worker posts into a ticket no one lands).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            foreach (Ticket t in Tickets)
                t.Drop();
            Tickets.Clear();
            Landing.Clear();
            _active = false;
            _mode = BackgroundLanding.Lockstep;
            _jitterSeed = null;
            _nextId = 0;
        }
    }

    private abstract class Ticket(long id, int startFrame, double startSeconds, double landAt)
    {
        private readonly List<(SendOrPostCallback Callback, object? State)> _kept = [];
        private readonly ManualResetEventSlim _done = new(false);
        private int _holds;
        private bool _landed;
        private bool _dropped;

        public long Id { get; } = id;
        public int StartFrame { get; } = startFrame;
        public double StartSeconds { get; } = startSeconds;
        public double LandAt { get; } = landAt;
        public bool Overdue { get; set; }
        public bool IsDone => _done.IsSet;

        public void Hold() => Interlocked.Increment(ref _holds);

        public void Release(Task task)
        {
            if (task.IsCompleted)
                Released();
            else
                task.ContinueWith(static (_, s) => ((Ticket)s!).Released(), this, CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        private void Released()
        {
            if (Interlocked.Decrement(ref _holds) == 0)
                _done.Set();
        }

        public bool WaitDone(TimeSpan limit) => _done.Wait(limit);

        public bool Keep(SendOrPostCallback callback, object? state)
        {
            lock (_kept)
            {
                // Its host is gone: what the job posts now is for no one.
                if (_dropped)
                    return true;
                if (_landed)
                    return false;
                _kept.Add((callback, state));
                return true;
            }
        }

        public void LandNow()
        {
            lock (_kept)
                _landed = true;
            // Posts the job made go ahead of its own answer, in the order it made them.
            foreach (var (callback, state) in _kept)
                MainThread.PostNow(callback, state);
            _kept.Clear();
            Complete();
        }

        public void Drop()
        {
            lock (_kept)
            {
                _dropped = true;
                _kept.Clear();
            }
        }

        protected abstract void Complete();
    }

    private sealed class Ticket<T>(long id, int startFrame, double startSeconds, double landAt) : Ticket(id, startFrame, startSeconds, landAt)
    {
        private Task<T>? _worker;

        public TaskCompletionSource<T> Answer { get; } = new();

        public void Follow(Task<T> worker)
        {
            _worker = worker;
            Release(worker);
        }

        protected override void Complete()
        {
            Task<T>? worker = _worker;
            if (worker is null || !worker.IsCompleted)
                Answer.TrySetException(new InvalidOperationException("A background job landed before it ended."));
            else if (worker.IsCanceled)
                Answer.TrySetCanceled();
            else if (worker.IsFaulted)
                Answer.TrySetException(worker.Exception!.InnerExceptions);
            else
                Answer.TrySetResult(worker.Result);
        }
    }
}
