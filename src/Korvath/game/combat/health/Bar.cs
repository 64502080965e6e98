/*
 * Shows a fraction on two images; HandleFill starts a trail by zeroing _trailClock, Update
 * advances it and moves the trailing image, and a negative clock means no trail is running.
 */
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A two-layer fill bar: <see cref="fill"/> jumps to the value at once, <see cref="passiveFill"/> trails after it
/// (a quarter second later, over 2 s, easing out) to show the change.
/// </summary>
public class Bar : Behaviour
{
    public const float TrailDelaySeconds = 0.25f;
    public const float TrailSeconds = 2f;

    public Image? fill;
    public Image? passiveFill;

    private float _trailFrom;
    private float _trailTo;
    private float _trailClock = -1f;

    public virtual void HandleFill(float amount)
    {
        if (fill)
            fill!.fillAmount = amount;
        if (!passiveFill)
            return;
        // Starts from the fill now shown, so a change during a trail carries on without a jump,
        // though the delay begins again.
        _trailFrom = passiveFill!.fillAmount;
        _trailTo = amount;
        _trailClock = 0f;
    }

    public virtual void ResetFill()
    {
        _trailClock = -1f;
        HandleFillInstantly(1f);
    }

    public void SetFill(float amount) => HandleFill(amount > 0f && amount <= 1f ? amount : 0f);

    public void HandleFillInstantly(float amount)
    {
        // Otherwise a running trail would overwrite passiveFill on the next Update.
        _trailClock = -1f;
        if (fill)
            fill!.fillAmount = amount;
        if (passiveFill)
            passiveFill!.fillAmount = amount;
    }

    public float FillAmount => fill ? fill!.fillAmount : 1f;

    protected override void Update()
    {
        if (_trailClock < 0f || !passiveFill)
            return;
        _trailClock += Time.deltaTime;
        // Stays 0 during the delay, which holds the trailing layer still.
        float t = Math.Clamp((_trailClock - TrailDelaySeconds) / TrailSeconds, 0f, 1f);
        // At 1.25 s t is 0.5 and eased 0.75, so a trail from 1 to 0.6 shows 0.7.
        float eased = 1f - (1f - t) * (1f - t);
        passiveFill!.fillAmount = _trailFrom + (_trailTo - _trailFrom) * eased;
        if (t >= 1f)
            _trailClock = -1f;
    }
}
