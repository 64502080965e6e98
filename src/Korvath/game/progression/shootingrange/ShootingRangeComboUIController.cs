/*
 * Turns a combo grade into a short badge animation. Awake maps grades to their objects and makes
 * the image transparent; Play then activates the object of the given grade, switches the others
 * off and runs one tween sequence on the shared container and image.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One grade's badge look.</summary>
[Serializable]
public struct ComboContainer
{
    public ComboType comboType;
    public GameObject go;
}

/// <summary>The combo grade badge: it shakes in, holds a second and fades out.</summary>
public class ShootingRangeComboUIController : Behaviour
{
    public const long TweenIdValue = 1235123123;

    public List<ComboContainer> comboContainers = [];
    public Transform? container;
    public CanvasGroup? image;

    private readonly Dictionary<ComboType, GameObject> _comboDictionary = [];

    /// <summary>The grade on the badge now (None before the first).</summary>
    public ComboType Shown { get; private set; } = ComboType.None;

    protected override void Awake()
    {
        _comboDictionary.Clear();
        // An entry without an object is skipped; for a repeated grade the last entry wins.
        for (int i = 0; i < comboContainers.Count; i++)
            if (comboContainers[i].go)
                _comboDictionary[comboContainers[i].comboType] = comboContainers[i].go;
        if (image)
            image!.alpha = 0f;
    }

    public void Play(ComboType grade)
    {
        // Sequences share one id, so a new grade cuts off the badge still playing.
        Tween.Kill(TweenIdValue);
        Shown = grade;
        foreach (KeyValuePair<ComboType, GameObject> pair in _comboDictionary)
            pair.Value.SetActive(pair.Key == grade);
        if (!container || !image)
            return;
        // A sequence cut off midway can leave a shaken scale and partial alpha, so both are set
        // back first.
        container!.localScale = Vector3.One;
        image!.alpha = 0f;
        container.gameObject.SetActive(true);
        // Shake and fade-in start together, so a full run takes 0.7 + 1 + 0.55 = 2.25 seconds.
        Tween.Sequence()
            .Append(container.TweenShakeScale(0.7f, new Vector3(0.5f, 0.5f, 0f), 13, 90f, true))
            .Join(image.TweenAlpha(1f, 0.3f))
            .AppendInterval(1f)
            .Append(image.TweenAlpha(0f, 0.55f))
            .SetId(TweenIdValue);
    }
}
