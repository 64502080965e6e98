using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.ThrottleSystem;

/// <summary>
/// Limits how often one operation runs: the first call runs at once and opens a window of game time; calls
/// inside the window are merged by the subclass and delivered once when the window ends. The window is kept
/// by the clock as well as by its routine, so a window whose host was switched off still ends: the next call
/// after its end delivers what was merged and starts afresh, and <see cref="Flush"/> delivers it at quit.
/// </summary>
public abstract class Throttle<T>
{
    private readonly WaitForSeconds _throttleDuration;
    private readonly float _seconds;
    private bool _inThrottle;
    private float _windowEnd;
    private int _window;
    private Action<T>? _windowAction;

    protected Throttle(float throttleDuration)
    {
        _seconds = float.IsFinite(throttleDuration) && throttleDuration > 0f ? throttleDuration : 0f;
        _throttleDuration = new WaitForSeconds(_seconds);
    }

    /// <summary>The window length in seconds of game time.</summary>
    public float Duration => _seconds;

    /// <summary>True while a window is open.</summary>
    public bool IsInThrottle => _inThrottle;

    /// <summary>Runs <paramref name="action"/> with <paramref name="value"/> at once, or merges the value into the open window.</summary>
    public void MakeThrottle(Behaviour host, Action<T>? action, T value)
    {
        // The routine of a window stops with its host; the clock still ends the window.
        if (_inThrottle && Time.time >= _windowEnd)
            EndWindow();
        if (_inThrottle)
        {
            InvokeOnThrottledAction(value);
            return;
        }
        action?.Invoke(value);
        _inThrottle = true;
        _windowEnd = Time.time + _seconds;
        _windowAction = action;
        int window = ++_window;
        if (host && host.isActiveAndEnabled)
            host.StartCoroutine(ThrotAction(window));
    }

    /// <summary>Ends an open window now and delivers what was merged (quit, or a host going away).</summary>
    public void Flush()
    {
        if (_inThrottle)
            EndWindow();
    }

    /// <summary>Delivers what was merged in the window that just ended.</summary>
    public abstract void InvokeThrottledAction(Action<T>? action);

    /// <summary>Merges one call made inside the window.</summary>
    public abstract void InvokeOnThrottledAction(T value);

    private IEnumerator ThrotAction(int window)
    {
        yield return _throttleDuration;
        // A window that ended another way (by the clock, by a flush) is not delivered twice.
        if (_inThrottle && window == _window)
            EndWindow();
    }

    private void EndWindow()
    {
        _inThrottle = false;
        Action<T>? action = _windowAction;
        _windowAction = null;
        InvokeThrottledAction(action);
    }
}

/// <summary>Sums the kill scores of a window (each truncated toward zero) and delivers the sum when above 0.</summary>
public sealed class SubmitScoreThrottle(float throttleDuration) : Throttle<float>(throttleDuration)
{
    private int _scoreToAdd;

    /// <summary>Score merged and not yet delivered.</summary>
    public int Pending => _scoreToAdd;

    public override void InvokeOnThrottledAction(float value)
    {
        if (float.IsFinite(value))
            _scoreToAdd = (int)Math.Clamp((long)_scoreToAdd + (long)MathF.Truncate(value), int.MinValue, int.MaxValue);
    }

    public override void InvokeThrottledAction(Action<float>? action)
    {
        if (_scoreToAdd <= 0)
            return;
        action?.Invoke(_scoreToAdd);
        _scoreToAdd = 0;
    }
}
