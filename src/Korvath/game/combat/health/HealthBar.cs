using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The health bar over a character or on the HUD: hidden (scale 0) until the first damage opens it, scaled in
/// and out over 0.7 s of real time, emptied back to full when it closes.
/// </summary>
public class HealthBar : Bar
{
    public const float ScaleSeconds = 0.7f;

    public GameObject? container;
    public bool IsOpened { get; set; }
    public Action<bool>? onEnableChanged;
    public bool hasNameText;
    public Text? nameText;
    public bool movelock;

    private float _scaleClock = -1f;
    private float _scaleFrom;

    public virtual void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        gameObject.SetActive(true);
        if (container)
            container!.SetActive(true);
        StartScale();
        onEnableChanged?.Invoke(false);
    }

    public virtual void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        StartScale();
        onEnableChanged?.Invoke(true);
    }

    public void SetHealthBar(bool state)
    {
        if (state)
            Open();
        else
            Close();
    }

    public void SetNameText(string text)
    {
        if (nameText)
            nameText!.text = text;
    }

    /// <summary>Hidden at once: scale 0 and inactive (the start of a health component).</summary>
    public void HideInstantly()
    {
        IsOpened = false;
        _scaleClock = -1f;
        if (!container)
            return;
        container!.transform.localScale = Vector3.Zero;
        container.SetActive(false);
    }

    private void StartScale()
    {
        _scaleFrom = container ? container!.transform.localScale.X : 0f;
        _scaleClock = 0f;
    }

    protected override void Update()
    {
        base.Update();
        if (_scaleClock < 0f)
            return;
        _scaleClock += Time.unscaledDeltaTime;
        float t = Math.Clamp(_scaleClock / ScaleSeconds, 0f, 1f);
        float to = IsOpened ? 1f : 0f;
        if (container)
            container!.transform.localScale = new Vector3(_scaleFrom + (to - _scaleFrom) * t);
        if (t < 1f)
            return;
        _scaleClock = -1f;
        if (IsOpened)
            return;
        ResetFill();
        if (container)
            container!.SetActive(false);
    }
}
