using System.Collections;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A text that counts whole seconds down on game time, shown as mm:ss (or plain seconds), with pause,
/// continue, stop and a finished event. The text is rewritten about every 1.1 s of counted time, not every
/// frame. Deactivating its object ends the count without the event.
/// </summary>
public class CountDown : Behaviour
{
    // Texts of the whole seconds below an hour, made once each: a running count rewrites its text every second.
    [ProcessWide("a cache of the texts of whole seconds, the same in every host")]
    private static readonly string?[] MinutesAndSeconds = new string?[3600];
    [ProcessWide("a cache of the texts of whole seconds, the same in every host")]
    private static readonly string?[] PlainSeconds = new string?[3600];

    public bool format1 = true;
    public Action? onCountDownFinished;
    public Text? text;

    private readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private Coroutine? _counter;
    private bool _isPaused;

    /// <summary>Seconds left.</summary>
    public float remainedDurationSeconds;

    public bool IsPaused => _isPaused;

    /// <summary>Starts a count from <paramref name="durationSeconds"/>; a running count is not stopped (use <see cref="StopCounter"/>).</summary>
    public void StartCounter(int durationSeconds) => _counter = StartCoroutine(Counter(durationSeconds));

    /// <summary>Stops the count without the finished event.</summary>
    public void StopCounter()
    {
        if (_counter is not null)
            StopCoroutine(_counter);
        _counter = null;
    }

    public void Pause() => _isPaused = true;

    public void Continue() => _isPaused = false;

    /// <summary>Shows <paramref name="durationSeconds"/> as mm:ss (65 gives 01:05), or as the plain number without <see cref="format1"/>.</summary>
    public void SetCountDownText(int durationSeconds)
    {
        if (text is null)
            return;
        text.text = format1 ? Formatted(durationSeconds) : Plain(durationSeconds);
    }

    private static string Formatted(int seconds) =>
        (uint)seconds < (uint)MinutesAndSeconds.Length
            ? MinutesAndSeconds[seconds] ??= KorvathExtensions.IntToFormattedTime(seconds)
            : KorvathExtensions.IntToFormattedTime(seconds);

    private static string Plain(int seconds) =>
        (uint)seconds < (uint)PlainSeconds.Length
            ? PlainSeconds[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture)
            : seconds.ToString(CultureInfo.InvariantCulture);

    public void SubscribeCountDownFinished(Action action) => onCountDownFinished += action;

    public void UnSubscribeCountDownFinished(Action action) => onCountDownFinished -= action;

    private IEnumerator Counter(int seconds)
    {
        remainedDurationSeconds = seconds;
        float targetToSetText = seconds - 1f;
        SetCountDownText(seconds);
        while (true)
        {
            yield return _waitForEndOfFrame;
            if (!_isPaused)
                remainedDurationSeconds -= Time.deltaTime;
            if (remainedDurationSeconds <= targetToSetText - 0.1f)
            {
                targetToSetText = remainedDurationSeconds - 1f;
                SetCountDownText(Math.Max(0, (int)MathF.Round(remainedDurationSeconds, MidpointRounding.ToEven)));
            }
            if (remainedDurationSeconds <= 0f)
            {
                onCountDownFinished?.Invoke();
                yield break;
            }
        }
    }
}
