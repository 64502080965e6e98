using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>The onboarding channel's payload: point at <see cref="inside"/> (true) or stop pointing at it.</summary>
public sealed class TransformWithBool
{
    public Transform? inside;
    public bool state;

    public TransformWithBool(Transform? inside, bool state)
    {
        this.inside = inside;
        this.state = state;
    }
}

/// <summary>
/// Guides a new player through the first production loop: an arrow floats over the next target, another turns
/// towards it, and a camera shows each new target once. Also tops the money up to a starting amount.
/// </summary>
public sealed class OnBoarding : Singleton<OnBoarding>
{
    public bool startWithMoney;
    public int startingMoney;
    public Transform? firstTree;
    public Transform? firstBlenderInput;
    public Transform? firstBlenderOutput;
    public Transform? firstMarketInput;
    public Transform? firstMarketOutput;

    /// <summary>The channel a target change goes through; without one, <see cref="StartTutorial"/> is called directly.</summary>
    public ObjectEvent? tutorialTrigger;

    public GameObject? tutorialArrow;
    public GameObject? tutorialArrowAnimated;
    public float animatedArrowdistance = 2f;
    public VirtualCamera? targetVirtualCamera;
    public float tutorialCamDuration = 2f;
    public Vector3 tutorialCamBodyVector = new(0f, 8f, -6f);
    public Vector3 tutorialCamAimVector = Vector3.Zero;
    public Transform? mainPlayer;

    public bool isRunning;
    public Transform? currentTransform;
    public readonly List<Transform> usedTransforms = [];

    /// <summary>Showcases started so far.</summary>
    public int ShowcaseCount { get; private set; }

    private float _showcaseWait;
    private GameObject? _floatingArrow;
    private OnScreenJoystick? _hiddenStick;
    private Coroutine? _showcase;

    private static bool TutorialDone => PersistManager.Instance is { IsTutorialDone: true };

    protected override void Start()
    {
        if (TutorialDone && tutorialArrow != null)
        {
            Destroy(tutorialArrow);
            tutorialArrow = null;
        }
        if (tutorialArrowAnimated != null)
        {
            _floatingArrow = Instantiate(tutorialArrowAnimated, transform.root == transform ? null : transform.root);
            _floatingArrow.SetActive(false);
        }
        tutorialArrow?.SetActive(false);
        if (targetVirtualCamera == null)
            targetVirtualCamera = MakeShowcaseCamera();
        _showcaseWait = tutorialCamDuration;
        if (!isRunning && !TutorialDone)
            AddTarget(firstTree, 5, 2, true);
        if (startWithMoney && !TutorialDone && IdleInventory.TotalMoney < startingMoney)
        {
            IdleInventory.EarnMoney(startingMoney - IdleInventory.TotalMoney);
            FindFirstObjectByType<MenuManager>()?.SetMoneyText(IdleInventory.TotalMoney);
        }
    }

    /// <summary>The showcase camera when the scene sets none: under the same root, at rest until a showcase.</summary>
    private VirtualCamera MakeShowcaseCamera()
    {
        var go = new GameObject("OnboardingCamera");
        if (transform.root != transform)
            go.transform.SetParent(transform.root, false);
        var camera = go.AddComponent<VirtualCamera>();
        camera.FollowOffset = tutorialCamBodyVector;
        camera.TrackedObjectOffset = tutorialCamAimVector;
        camera.Priority = -100;
        camera.FieldOfView = 60f;
        return camera;
    }

    /// <summary>When the floating arrow's looker still aims at the main camera, the guide has nothing left to show: it goes.</summary>
    public void Control()
    {
        if (_floatingArrow != null && _floatingArrow.GetComponent<TargetLooker>() is { } looker && looker.target != null
            && GameObject.FindWithTag(Camera.MainCameraTag) is { } main && looker.target == main.transform)
            Destroy(this);
    }

    /// <summary>A guide that goes in the middle of a showcase gives the stick back and lets the showcase camera rest.</summary>
    protected override void OnDestroy()
    {
        if (_showcase is not null)
        {
            StopCoroutine(_showcase);
            _showcase = null;
            if (targetVirtualCamera != null)
                targetVirtualCamera.Priority = -100;
            StartOrStopCharacter(true);
        }
        base.OnDestroy();
    }

    /// <summary>Asks to point at <paramref name="target"/> (<paramref name="state"/> true) or to stop pointing at it.</summary>
    public static void AddTarget(Transform? target, float distance, float camDuration, bool state)
    {
        OnBoarding? onBoarding = FindFirstObjectByType<OnBoarding>();
        if (onBoarding == null || target == null)
            return;
        onBoarding.Request(target, distance, camDuration, state);
    }

    private void Request(Transform target, float distance, float camDuration, bool state)
    {
        if (TutorialDone)
            return;
        if (!state && target != currentTransform)
            return;
        if (state && (target == currentTransform || usedTransforms.Contains(target)))
            return;
        _showcaseWait = camDuration;
        animatedArrowdistance = distance;
        var payload = new TransformWithBool(target, state);
        if (tutorialTrigger != null)
            tutorialTrigger.Raise(payload);
        else
            StartTutorial(payload);
    }

    public void StartTutorial(object? payload)
    {
        if (payload is not TransformWithBool change)
            return;
        tutorialArrow?.SetActive(change.state);
        _floatingArrow?.SetActive(change.state);
        isRunning = change.state;
        if (!change.state)
        {
            if (change.inside == currentTransform)
                currentTransform = null;
            return;
        }
        if (change.inside is not { } target)
            return;
        currentTransform = target;
        usedTransforms.Add(target);
        if (_floatingArrow != null)
        {
            _floatingArrow.transform.SetParent(target, false);
            _floatingArrow.transform.localPosition = new Vector3(0f, animatedArrowdistance, 0f);
        }
        if (tutorialArrow != null && mainPlayer != null)
            tutorialArrow.transform.LookAt(target.position);
        ShowcaseCount++;
        // A new target cuts the running showcase short: its end must not bring the stick back under this one.
        if (_showcase is not null)
            StopCoroutine(_showcase);
        _showcase = StartCoroutine(Showcase(target));
    }

    private IEnumerator Showcase(Transform target)
    {
        StartOrStopCharacter(false);
        yield return new WaitForSeconds(0.2f);
        if (targetVirtualCamera != null)
        {
            targetVirtualCamera.FollowOffset = tutorialCamBodyVector;
            targetVirtualCamera.TrackedObjectOffset = tutorialCamAimVector;
            targetVirtualCamera.Follow = target;
            targetVirtualCamera.LookAt = target;
            targetVirtualCamera.Priority = 100;
        }
        yield return new WaitForSeconds(_showcaseWait);
        if (targetVirtualCamera != null)
            targetVirtualCamera.Priority = -100;
        yield return new WaitForSeconds(1.25f);
        StartOrStopCharacter(true);
        _showcase = null;
    }

    /// <summary>Shows or hides the stick (a hidden stick reads zero).</summary>
    public void StartOrStopCharacter(bool state)
    {
        // A hidden stick is no longer listed among the sticks: keep the one hidden so that it can come back.
        OnScreenJoystick? stick = InputManager.Instance?.joystick ?? Joysticks.Get(InputManager.MovementJoystickName) ?? _hiddenStick;
        if (stick == null)
            return;
        if (!state)
        {
            stick.SetAxes(0f, 0f);
            _hiddenStick = stick;
        }
        stick.gameObject.SetActive(state);
    }

    public void FinishTutorial()
    {
        if (PersistManager.Instance is { } persist)
            persist.IsTutorialDone = true;
    }

    /// <summary>Keeps the turning arrow facing the target.</summary>
    protected override void LateUpdate()
    {
        if (isRunning && tutorialArrow != null && currentTransform != null)
            tutorialArrow.transform.LookAt(currentTransform.position);
    }
}
