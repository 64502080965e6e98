using System.Numerics;
using _Game.Scripts.SceneManagement;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Events;

namespace Korvath.Content.Scenes;

/// <summary>
/// The template's circle wipe: the scene loader's animator (a state per wipe, sped by "AnimationSpeed") and a dark
/// disc over everything that grows to cover the screen on the wipe-in and shrinks away on the wipe-out. Every
/// level that loads opens with a wipe-out.
/// </summary>
public static class TemplateTransition
{
    public const string CoveredState = "Covered";
    public const string ClearState = "Clear";

    /// <summary>The disc's size at full cover, in canvas units: past the corners of a tall screen.</summary>
    public const float CoverSize = 2600f;

    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _controller;

    /// <summary>The wipe's states: clear, wiping in, covered, wiping out.</summary>
    public static AnimatorController Controller() => _controller ? _controller! : _controller = BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("SceneTransition");
        string wipeIn = nameof(SceneTransitionType.CircleWipeIn);
        string wipeOut = nameof(SceneTransitionType.CircleWipeOut);
        c.AddParameter(wipeIn, AnimatorControllerParameterType.Trigger);
        c.AddParameter(wipeOut, AnimatorControllerParameterType.Trigger);
        c.AddParameter(SceneTransition.AnimationSpeedParameter, AnimatorControllerParameterType.Float, 1f);
        AnimatorState clear = c.AddState(ClearState);
        AnimatorState covering = c.AddState(wipeIn, 1f, loop: false);
        covering.speedParameter = SceneTransition.AnimationSpeedParameter;
        AnimatorState covered = c.AddState(CoveredState);
        AnimatorState opening = c.AddState(wipeOut, 1f, loop: false);
        opening.speedParameter = SceneTransition.AnimationSpeedParameter;
        c.defaultState = clear;
        c.AddAnyStateTransition(covering).AddCondition(AnimatorConditionMode.If, wipeIn);
        c.AddAnyStateTransition(opening).AddCondition(AnimatorConditionMode.If, wipeOut);
        c.AddTransition(covering, covered).WithExitTime(1f);
        c.AddTransition(opening, clear).WithExitTime(1f);
        return c;
    }

    /// <summary>Puts the wipe's animator, transition and disc on the loader, and opens every level with a wipe-out.</summary>
    public static void Build(SceneBuilder scene, SceneLoader loader, VoidEvent onLevelLoad)
    {
        var animator = loader.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var transition = loader.gameObject.AddComponent<SceneTransition>();
        transition.animator = animator;

        Canvas canvas = UiParts.Canvas(scene, "TransitionCanvas", 900);
        RectTransform disc = UiParts.Box(scene, "WipeDisc", canvas.transform, new Vector2(0.5f), new Vector2(CoverSize, CoverSize));
        Image image = UiParts.Fill(disc, new Color(0.06f, 0.08f, 0.13f, 1f), catchesPointer: false);
        image.sprite = Sprites.Get("Circle");
        var view = canvas.gameObject.AddComponent<CircleWipeView>();
        view.animator = animator;
        view.disc = disc;

        var wipe = loader.gameObject.AddComponent<LevelLoadWipe>();
        wipe.loader = loader;
        var listener = loader.gameObject.AddComponent<VoidEventListener>();
        listener.GameEvent = onLevelLoad;
        listener.EventResponse!.AddPersistentListener(wipe, (w, _) => w.Play());
    }

    /// <summary>Sizes the disc from the wipe animator's state: growing on the wipe-in, shrinking on the wipe-out.</summary>
    public sealed class CircleWipeView : Behaviour
    {
        public Animator? animator;
        public RectTransform? disc;

        /// <summary>The share of the screen covered, 0 to 1.</summary>
        public float Cover { get; private set; }

        protected override void LateUpdate()
        {
            if (animator == null || disc == null)
                return;
            AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
            float t = Math.Clamp(state.normalizedTime, 0f, 1f);
            if (state.IsName(nameof(SceneTransitionType.CircleWipeIn)))
                Cover = t;
            else if (state.IsName(nameof(SceneTransitionType.CircleWipeOut)))
                Cover = 1f - t;
            else
                Cover = state.IsName(CoveredState) ? 1f : 0f;
            bool shown = Cover > 0f;
            if (disc.gameObject.activeSelf != shown)
                disc.gameObject.SetActive(shown);
            disc.transform.localScale = new Vector3(Cover, Cover, 1f);
        }
    }

    /// <summary>Plays the loader's wipe-out (the level opens behind it).</summary>
    public sealed class LevelLoadWipe : Behaviour
    {
        public SceneLoader? loader;

        /// <summary>Wipes played so far.</summary>
        public int Played { get; private set; }

        public void Play()
        {
            if (loader == null)
                return;
            Played++;
            loader.StartCoroutine(loader.AnimateSceneTransitionRoutine(SceneTransitionType.CircleWipeOut));
        }
    }
}
