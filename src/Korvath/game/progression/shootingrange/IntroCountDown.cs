/*
 * Runs as a chain: Open slides the badge in, the slide's completion calls StartCount, and that
 * starts the Count coroutine, which raises the finish event and calls Close itself. The open flag
 * and the coroutine handle are the shared state: the flag makes a repeated Open or Close do
 * nothing, and the handle lets Close stop a count midway, in which case the finish event is not
 * raised.
 */
using System.Collections;
using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Managers;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The 3-2-1-0 before each range level: the badge slides in over 1 s, then each number shows one second while
/// the ring empties and fills; at 4 s the finish event is raised and the badge shrinks away.
/// </summary>
public class IntroCountDown : Behaviour
{
    public const float SlideSeconds = 1f;
    public const int StartValue = 3;

    public event Action? onCountDownFinish;

    public RectTransform? movingObj;
    public Image? fillImage;
    public Text? countdownText;

    private readonly WaitForSeconds _wait = new(1f);
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] Numbers = ["0", "1", "2", "3"];
    /// <summary>
    /// True from the start of the slide until Close, so it also covers the second before counting
    /// begins.
    /// </summary>
    private bool _isOpened;
    private Coroutine? _counter;

    public bool IsOpened => _isOpened;

    public void Subscribe(Action callback) => onCountDownFinish += callback;

    public void UnSubscribe(Action callback) => onCountDownFinish -= callback;

    public void Open()
    {
        if (_isOpened || !movingObj)
            return;
        _isOpened = true;
        if (countdownText)
            countdownText!.text = Numbers[StartValue];
        RectTransform badge = movingObj!;
        badge.transform.localScale = Vector3.One;
        badge.gameObject.SetActive(true);
        // A shrink left from an earlier Close must end here, or its completion would deactivate
        // the badge just shown.
        Tween.KillTarget(badge);
        Tween.KillTarget(badge.transform);
        if (fillImage)
            fillImage!.fillAmount = 1f;
        badge.anchoredPosition = new Vector2(1000f, 0f);
        badge.TweenAnchorPos(Vector2.Zero, SlideSeconds).SetEase(Ease.OutQuart).OnComplete(StartCount);
    }

    private void StartCount()
    {
        if (!_isOpened)
            return;
        if (_counter is not null)
            StopCoroutine(_counter);
        _counter = StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        SoundManager.Instance?.PlaySound(SoundType.CountDown);
        int value = StartValue;
        bool emptying = true;
        while (true)
        {
            if (fillImage)
            {
                Image ring = fillImage!;
                ring.fillClockwise = emptying;
                Tween.KillTarget(ring);
                // The direction flips each second: 3 empties the ring, 2 fills it, 1 empties it, 0
                // fills it.
                ring.fillAmount = emptying ? 1f : 0f;
                ring.TweenFill(emptying ? 0f : 1f, 1f).SetEase(emptying ? Ease.InQuad : Ease.OutQuad);
            }
            emptying = !emptying;
            if (countdownText)
            {
                countdownText!.text = Numbers[Math.Clamp(value, 0, StartValue)];
                // The 3 has been on show since Open, so only 2, 1 and 0 shake.
                if (value < StartValue)
                    countdownText.transform.TweenShakeScale(0.35f, new Vector3(0.35f, 0.35f, 0f), 5, 0f, true);
            }
            yield return _wait;
            // Tests the number whose second has just ended: after 3, 2 and 1 the tick announces
            // the next number, after 0 the end sound plays.
            SoundManager.Instance?.PlaySound(value == 0 ? SoundType.CountDownEnd : SoundType.CountDown);
            value--;
            if (value < 0)
            {
                // Cleared first so that Close, called below or by a handler, does not stop the
                // coroutine it is running in. The flag is still set while handlers run, so an Open
                // from one is ignored.
                _counter = null;
                onCountDownFinish?.Invoke();
                Close();
                yield break;
            }
        }
    }

    public void Close()
    {
        if (!_isOpened || !movingObj)
            return;
        _isOpened = false;
        if (_counter is not null)
        {
            StopCoroutine(_counter);
            _counter = null;
        }
        RectTransform badge = movingObj!;
        Tween.KillTarget(badge);
        Tween.KillTarget(badge.transform);
        badge.transform.TweenScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => badge.gameObject.SetActive(false));
    }

    /// <summary>The number on the badge now.</summary>
    public string Shown => countdownText ? countdownText!.text : string.Empty;
}
