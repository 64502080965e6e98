/*
 * Decides from the door's locks and its currency drop zone whether the stage door can be entered,
 * and shows or hides the indicator and footprints to match. Start and the door's lock events lead
 * to SetIndicator, which stores the wish and starts the Show coroutine. Withdrawing the wish stops
 * the coroutines of this component, so a show that is still waiting cannot appear afterwards.
 */
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Extensions;
using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// The war sprite with footprints at a stage door that is ready to be entered. Showing lags the wish by 2.5 s
/// (and during the tutorial waits for GoToStage1); hiding is immediate.
/// </summary>
public class WarSpriteHandler : Behaviour
{
    public const float ShowDelaySeconds = 2.5f;

    public Door? door;
    public GameObject? indicator;
    public FootStepVfx? footStepVfx;
    public GameObject? container;

    private bool _isActive;
    private readonly WaitForSeconds _wait = new(0.1f);
    private Action<bool>? _onStatic;
    private Action<bool>? _onPerma;

    public bool IsActive => _isActive;

    protected override void OnEnable()
    {
        if (!door)
            return;
        // Caching the delegates lets OnDisable remove exactly the instances added here.
        door!.onStaticLocked.AddListener(_onStatic ??= OnStaticLocked);
        door.onPermaLocked.AddListener(_onPerma ??= OnPermaLocked);
    }

    protected override void OnDisable()
    {
        if (!door)
            return;
        if (_onStatic is not null)
            door!.onStaticLocked.RemoveListener(_onStatic);
        if (_onPerma is not null)
            door!.onPermaLocked.RemoveListener(_onPerma);
    }

    protected override void Start() => ControlStaticState();

    public void ControlStaticState() => CoroutineExecuter.InvokeDelayed(this, 0.1f, () =>
    {
        if (!door)
            return;
        SetIndicator(!door!.lockedPerma && !door.isStaticLocked && door.currencyDropZone is { } zone && zone && zone.IsUnlocked);
    });

    /// <summary>
    /// Takes the static lock from the event's argument and acts at once, without asking the drop
    /// zone.
    /// </summary>
    public void OnStaticLocked(bool state) => SetIndicator(door && !door!.lockedPerma && !state);

    /// <summary>
    /// The argument is ignored because the delayed check reads the permanent lock from the door
    /// itself, along with the other conditions.
    /// </summary>
    public void OnPermaLocked(bool state) => ControlStaticState();

    public void ControlPermaState() => CoroutineExecuter.InvokeDelayed(this, 0.1f, () =>
    {
        if (!door)
            return;
        SetIndicator(!door!.lockedPerma && door.currencyDropZone is { } zone && zone && zone.IsUnlocked);
    });

    public void SetSprite(bool state) => SetIndicator(state);

    public void SetIndicator(bool state)
    {
        // Without this test a repeated true would start a second Show beside the first.
        if (state == _isActive)
            return;
        _isActive = state;
        if (state)
        {
            StartCoroutine(Show());
            return;
        }
        StopAllCoroutines();
        if (footStepVfx)
            footStepVfx!.Stop();
        if (indicator)
            indicator!.SetActive(false);
    }

    private IEnumerator Show()
    {
        // This wait runs on real time, so pausing or slowing the game does not stretch it; the
        // polling after it runs on game time.
        yield return new WaitForSecondsRealtime(ShowDelaySeconds);
        while (!TutorialReached())
            yield return _wait;
        if (!_isActive)
            yield break;
        if (indicator)
            indicator!.SetActive(true);
        if (footStepVfx)
            footStepVfx!.Play();
    }

    /// <summary>
    /// A scene without a live tutorial counts as reached. With one, it must be completed or exactly
    /// at GoToStage1, so any other step keeps Show waiting.
    /// </summary>
    private static bool TutorialReached() =>
        KorvathTutorial.Current is not { } tutorial || !tutorial || tutorial.IsTutorialCompleted || KorvathTutorial.currentTutorialStep == TutorialSteps.GoToStage1;
}
