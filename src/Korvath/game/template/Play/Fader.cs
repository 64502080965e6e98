/*
 * Fades a group of renderers down when the follower camera enters the trigger and back to full
 * alpha when it leaves. Start gathers the renderers once, and the trigger callbacks and public
 * setters go through FadeTo, which tweens the materials of that list. Before Start the list is
 * empty, so a fade does nothing.
 */
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Play;

/// <summary>Makes scenery see-through while the follower camera passes through it.</summary>
public class Fader : Behaviour
{
    public const float FadeDuration = 0.7f;
    public const float PassThroughAlpha = 0.1f;

    public Transform? container;

    private readonly List<Renderer> _renderers = [];

    public IReadOnlyList<Renderer> Renderers => _renderers;

    protected override void Start()
    {
        RunnerTags.Ensure();
        Transform root = container != null ? container : transform;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
        {
            // Leaves out a renderer with a particle system on itself or anywhere below it,
            // inactive ones included.
            if (renderer.GetComponentInChildren<ParticleSystem>(true) == null)
                _renderers.Add(renderer);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerTags.Is(other, RunnerTags.FollowerCam))
            FadeTo(PassThroughAlpha, FadeDuration);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RunnerTags.Is(other, RunnerTags.FollowerCam))
            FadeTo(1f, FadeDuration);
    }

    public void SetRendererAlphas(float alpha) => FadeTo(alpha, FadeDuration);

    public void SetRendererAlpha1() => FadeTo(1f, 1f);

    /// <summary>
    /// Stops at 0.2, so the scenery stays faintly visible despite the name.
    /// </summary>
    public void SetRendererAlpha0() => FadeTo(0.2f, 1f);

    private void FadeTo(float alpha, float duration)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            foreach (var material in _renderers[i].materials)
            {
                // Ends the material's running fade first, so two tweens do not fight over one
                // colour; the new one starts from the current alpha, such as 0.4 when the camera
                // leaves mid-fade.
                Tween.KillTarget(material);
                Tween.To(() => material.color, c => material.color = c, material.color.WithAlpha(alpha), duration).SetTarget(material);
            }
        }
    }
}
