/*
 * Drives one float of the assigned material with a looping tween that Start creates and OnDisable
 * ends. Values are written to that material itself, so whatever else draws with it pulses too.
 */
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A pulsing rim light: "_RimMin" of the material swings 0.5 → 0 → 0.5 endlessly, 1.35 s a leg; switched off it rests at 0.25.</summary>
public class MaterialRimmer : Behaviour
{
    public const float HighRim = 0.5f;
    public const float LowRim = 0f;
    public const float RestRim = 0.25f;
    public const float LegSeconds = 1.35f;

    public static readonly int RimMin = Shader.PropertyToID("_RimMin");

    public Material? material;
    private Tween _pulse;

    protected override void Start()
    {
        if (!material)
            return;
        Material m = material!;
        // The tween takes its starting value from the getter, so this sets the top of the swing.
        m.SetFloat(RimMin, HighRim);
        _pulse = Tween.To(() => m.GetFloat(RimMin), v => m.SetFloat(RimMin, v), LowRim, LegSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(gameObject);
    }

    protected override void OnDisable()
    {
        // Killed first, or the running tween would overwrite the resting value.
        _pulse.Kill();
        if (material)
            material!.SetFloat(RimMin, RestRim);
    }
}
