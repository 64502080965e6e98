/*
 * Start restores an opened chest from its preference or sets the unopened one idling. Contact with
 * the player runs Triggering, which builds up time and ends in OpenChest, where one tween sequence
 * plays the opening and pops the loot partway through. The routines share two flags: Triggering
 * and Shaking run while _isTriggering holds, so clearing it from outside cancels an attempt, and
 * Idle runs until _isOpened is set. An engagement event can withdraw the ability to trigger at any
 * moment through SetTriggerAbility.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A chest in the world: it opens when the player stands in it for <see cref="triggeringDuration"/> seconds
/// with no enemy engaged, pops its loot once and remembers under <see cref="saveKey"/> that it was opened.
/// </summary>
public class Chest : Behaviour
{
    public const float BeamHeight = 50f;

    /// <summary>
    /// With an empty key Start treats the chest as unopened and doesn't ask the preferences.
    /// </summary>
    public string saveKey = string.Empty;
    public Transform? model;
    public Transform? cover;
    public GameObject? currencyModels;
    public ParticleSystem? idleFx;
    public ParticleSystem? openFx;
    public ChestLootPopper? lootPopper;
    public UiFiller? uiFiller;
    public float triggeringDuration = 1f;
    public LineRenderer? lineRenderer;

    private bool _isOpened;
    private bool _isTriggering;
    private bool _canTrigger;
    private float _elapsed;
    /// <summary>
    /// Keeps the delegate given to the event, so OnDisable removes the one OnEnable added; null
    /// until the first enable.
    /// </summary>
    private Action<bool>? _onEngagement;

    // The idle shake's pauses (4 to 7 s), made once so the idle loop allocates nothing.
    private readonly WaitForSeconds[] _idleWaits = [new(4f), new(5f), new(6f), new(7f)];
    private readonly WaitForSeconds _shakeWait = new(0.1f);

    public bool IsOpened => _isOpened;

    public bool IsTriggering => _isTriggering;

    public float Elapsed => _elapsed;

    /// <summary>
    /// Losing the ability mid-attempt just clears the flag; Triggering and Shaking see it at their
    /// next step and end. The time gathered is lost, because Triggering restarts _elapsed at 0.
    /// </summary>
    public void SetTriggerAbility(bool canTrigger)
    {
        _canTrigger = canTrigger;
        if (!canTrigger && _isTriggering)
        {
            _isTriggering = false;
            ShowFiller(false);
        }
    }

    public void OpenChest()
    {
        if (_isOpened)
            return;
        // Ends the shakes still running on the model, which would otherwise overlap the moves
        // queued below.
        if (model)
            Tween.KillTarget(model!);
        ShowFiller(false);
        // Set and saved before the animation, so a second call during the sequence returns at the
        // guard above and the loot can't pop twice.
        _isOpened = true;
        Preferences.SetInt(saveKey, 1);
        Preferences.Save();
        if (idleFx)
            idleFx!.Stop();
        // Steps play one after another. With all parts assigned, the model rises until 1 s, the
        // lid turns until 1.35 s and the loot pops; the shown currency has shrunk by 2.35 s, and
        // after a 2 s hold the model is down again at 5.35 s.
        Sequence sequence = Tween.Sequence();
        if (model)
            sequence.Append(model!.TweenLocalMoveY(1f, 1f));
        sequence.AppendCallback(() => SoundManager.Instance?.PlaySound(SoundType.ChestOpening));
        if (cover)
            sequence.Append(cover!.TweenLocalRotate(new Vector3(45f, 0f, 0f), 0.35f).SetEase(Ease.OutBack));
        sequence.AppendCallback(PopLoot);
        if (currencyModels)
        {
            GameObject inside = currencyModels!;
            sequence.Append(inside.transform.TweenScale(0f, 1f).SetEase(Ease.InBack).OnComplete(() => inside.SetActive(false)));
        }
        sequence.AppendCallback(() =>
        {
            if (openFx)
                openFx!.Play();
        });
        sequence.AppendInterval(2f);
        if (model)
            sequence.Append(model!.TweenLocalMoveY(0f, 1f));
    }

    protected override void Start()
    {
        if (lootPopper)
            lootPopper!.OrganizeAdditionalLoots();
        _canTrigger = true;
        _isOpened = saveKey.Length > 0 && Preferences.HasKey(saveKey) && Preferences.GetInt(saveKey) == 1;
        if (_isOpened)
        {
            if (currencyModels)
                currencyModels!.SetActive(false);
            if (idleFx)
                idleFx!.Stop();
            // The same 45 degree pose in which the lid tween of OpenChest ends.
            if (cover)
                cover!.localRotation = Quat.Euler(45f, 0f, 0f);
            if (lineRenderer)
                lineRenderer!.gameObject.SetActive(false);
            return;
        }
        if (lineRenderer)
            lineRenderer!.gameObject.SetActive(true);
        if (idleFx)
            idleFx!.Play();
        StartCoroutine(Idle());
    }

    protected override void OnEnable() => PlayerAttackRangeController.triggeredStateChanged += _onEngagement ??= SetTriggerAbility;

    protected override void OnDisable()
    {
        if (_onEngagement is not null)
            PlayerAttackRangeController.triggeredStateChanged -= _onEngagement;
    }

    /// <summary>
    /// Works on stay rather than enter, so a player already standing inside when a fight ends can
    /// still start the opening.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!_canTrigger || _isTriggering || _isOpened || !IsPlayer(other))
            return;
        StartCoroutine(Triggering());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_isTriggering || _isOpened || !IsPlayer(other))
            return;
        ShowFiller(false);
        _isTriggering = false;
    }

    private static bool IsPlayer(Collider other) => PlayerTrigger.IsPlayer(other);

    private IEnumerator Idle()
    {
        while (!_isOpened)
        {
            // Pauses during an attempt, when Shaking turns the same model.
            if (!_isTriggering && model)
                model!.TweenShakeRotation(1f, new Vector3(0f, 12f, 0f), 5, 5f);
            yield return _idleWaits[Rng.Range(0, _idleWaits.Length)];
        }
    }

    /// <summary>
    /// Time is added while _elapsed is at most the duration, and the chest opens on the pass after
    /// it is exceeded. With 1 s and frames of 0.25 s, the fifth pass reaches 1.25 and the sixth
    /// opens.
    /// </summary>
    private IEnumerator Triggering()
    {
        SetLineRenderer(false);
        _isTriggering = true;
        ShowFiller(true);
        StartCoroutine(Shaking());
        _elapsed = 0f;
        while (_isTriggering)
        {
            if (_elapsed <= triggeringDuration)
            {
                _elapsed += Time.deltaTime;
                if (uiFiller)
                    uiFiller!.ChangeProgressBar(Math.Clamp(_elapsed / triggeringDuration, 0f, 1f), 0f);
            }
            else
            {
                // Cleared first so that Shaking stops; leaving by yield break skips the last line,
                // so the beam stays down on an opened chest.
                _isTriggering = false;
                OpenChest();
                yield break;
            }
            yield return null;
        }
        // Reached when the attempt was cancelled: the beam comes back.
        SetLineRenderer(true);
    }

    private IEnumerator Shaking()
    {
        if (model)
            Tween.KillTarget(model!);
        while (_isTriggering && model)
        {
            Transform shaken = model!;
            shaken.TweenShakeRotation(0.1f, new Vector3(5f, 5f, 5f), 20, 90f, true)
                .OnComplete(() => shaken.TweenLocalRotate(Vector3.Zero, 0.25f));
            yield return _shakeWait;
        }
    }

    private void SetLineRenderer(bool state)
    {
        // The tween carries the instance ID, so a quick change of state replaces the running beam
        // tween instead of competing with it.
        Tween.Kill(GetInstanceID());
        if (!lineRenderer)
            return;
        LineRenderer beam = lineRenderer!;
        // Starts from the opposite end, not from the current height: showing goes from 0 to 50,
        // hiding from 50 to 0.
        float value = state ? 0f : BeamHeight;
        Tween.To(() => value, v =>
        {
            value = v;
            if (beam && beam.positionCount > 1)
                beam.SetPosition(1, new Vector3(0f, v, 0f));
        }, state ? BeamHeight : 0f, 0.5f).SetId(GetInstanceID());
    }

    private void ShowFiller(bool state)
    {
        if (uiFiller)
            uiFiller!.ShowHideUI(state);
    }

    private void PopLoot()
    {
        if (!lootPopper)
            return;
        int count = GameManager.Instance is { } game && game && game.allSettings.lootPopSettings is { } loot && loot ? loot.maxItemThrowAmountForChests : 15;
        lootPopper!.Pop(count);
    }
}
