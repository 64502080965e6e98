using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// The debounced write of one save store: the first request starts a wait of real time on its host, the
/// changes made during the wait ride on it, and the write runs once when the wait ends. A write that is
/// still waiting is done at once when the application quits, and when the owner calls <see cref="Flush"/>
/// because its host goes away, so closing the game never loses the last seconds of progress.
/// </summary>
/// <remarks>The wallet, the drop zones and the tutorial use the same helper with their own intervals.</remarks>
public sealed class DebouncedSave
{
    private readonly Action _write;
    private readonly Action _onQuitting;
    private int _generation;
    private bool _quitHooked;

    // The watch routine on the last host: it lives on between requests, so a request starts nothing new.
    private Behaviour? _watchHost;
    private Coroutine? _watch;
    private bool _armed;
    private int _armedGeneration;
    private int _requestFrame;
    private double _requestedAt;

    /// <param name="intervalSeconds">Real seconds between the first change and the write.</param>
    /// <param name="write">Writes the store; it must not throw (log and carry on).</param>
    public DebouncedSave(float intervalSeconds, Action write)
    {
        Interval = new WaitForSecondsRealtime(intervalSeconds);
        _write = write;
        _onQuitting = Flush;
    }

    /// <summary>The wait, made once and shared by every request.</summary>
    public WaitForSecondsRealtime Interval { get; }

    // Every store with a write waiting, so a full reset can drop them all before it deletes the saves.
    private static readonly HashSet<DebouncedSave> Waiting = [];
    private bool _isPending;

    /// <summary>A write is waiting.</summary>
    public bool IsPending
    {
        get => _isPending;
        set
        {
            _isPending = value;
            lock (Waiting)
            {
                if (value)
                    Waiting.Add(this);
                else
                    Waiting.Remove(this);
            }
        }
    }

    /// <summary>
    /// Drops every waiting write of the process without writing it (the full reset, before the saves are
    /// deleted): no wait ends in a write, no quit writes the old values over the fresh game. Returns how many.
    /// </summary>
    public static int CancelAll()
    {
        DebouncedSave[] waiting;
        lock (Waiting)
        {
            waiting = [.. Waiting];
            Waiting.Clear();
        }
        foreach (DebouncedSave save in waiting)
            save.Cancel();
        return waiting.Length;
    }

    [StaticReset]
    private static void ForgetWaiting()
    {
        lock (Waiting)
            Waiting.Clear();
    }

    /// <summary>Drops the waiting write, if any, without writing; the next request starts a new wait.</summary>
    public void Cancel()
    {
        _armed = false;
        _generation++;
        IsPending = false;
        UnhookQuit();
        // The watch routine ends at its next frame.
        _watchHost = null;
        _watch = null;
    }

    /// <summary>Starts the wait on <paramref name="host"/> unless one is running; a host that cannot run routines writes at once.</summary>
    public void Request(Behaviour host)
    {
        if (IsPending)
            return;
        IsPending = true;
        HookQuit();
        if (!host || !host.gameObject.activeInHierarchy)
        {
            Flush();
            return;
        }
        _armed = true;
        _armedGeneration = ++_generation;
        _requestFrame = Time.frameCount;
        _requestedAt = Time.unscaledTime;
        if (_watch is null || !_watch.IsRunning || !ReferenceEquals(_watchHost, host))
        {
            _watchHost = host;
            _watch = host.StartCoroutine(Watch(host));
        }
    }

    // From the frame after a request on, writes once the interval of real time has passed since it; a flush,
    // or a routine of Run started since, disarms it. Ends when a request moves the watch to another host.
    private IEnumerator Watch(Behaviour host)
    {
        while (ReferenceEquals(_watchHost, host))
        {
            yield return null;
            if (_armed && Time.frameCount > _requestFrame && Time.unscaledTime - _requestedAt >= Interval.Seconds - 1e-6)
            {
                _armed = false;
                if (_armedGeneration == _generation)
                    Flush();
            }
        }
    }

    /// <summary>The wait, then the write; a routine overtaken by a flush and a newer request ends without writing.</summary>
    public IEnumerator Run()
    {
        int generation = ++_generation;
        yield return Interval;
        if (generation == _generation)
            Flush();
    }

    /// <summary>Writes now when a write is waiting; nothing otherwise.</summary>
    public void Flush()
    {
        _armed = false;
        if (!IsPending)
            return;
        IsPending = false;
        UnhookQuit();
        _write();
    }

    private void HookQuit()
    {
        if (_quitHooked)
            return;
        Application.quitting += _onQuitting;
        _quitHooked = true;
    }

    private void UnhookQuit()
    {
        if (!_quitHooked)
            return;
        Application.quitting -= _onQuitting;
        _quitHooked = false;
    }
}
