/*
 * Opens a door through an animator flag while the idle player stands in its trigger, and closes it
 * when the player leaves. Depending on the opener type, the same two trigger callbacks also raise
 * or lower a camera's priority and show or hide a popup. A locked door ignores both callbacks
 * until OpenDoor clears the lock, and isDoorOpened keeps the repeated stay callbacks from running
 * the opening steps again.
 */
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Play;

/// <summary>
/// An idle-style door that opens while the idle player stands in its trigger; it can also swing the view
/// to a looker camera and show a hire or upgrade popup while open.
/// </summary>
public class DoorOpener : Behaviour
{
    public enum OpenerType
    {
        AnimatedOnly = 0,
        AnimatedWithCam = 1,
        AnimatedWithCamAndUI = 2,
        /// <summary>
        /// Acts like AnimatedOnly here: only the animator flag changes, without camera or popup.
        /// </summary>
        Custom = 3,
    }

    /// <summary>
    /// The member names double as animator trigger names, because Start passes ToString() on, so
    /// renaming Type1 changes the trigger that is looked up.
    /// </summary>
    public enum AnimationType
    {
        Type1 = 0,
        Type2 = 1,
        Type3 = 2,
    }

    public enum UIType
    {
        HireUI = 0,
        UpgradeUI = 1,
    }

    public const string OpenParameter = "Open";
    public const int LookerPriority = 100;

    public OpenerType openerType;
    public AnimationType animationType;
    public UIType uiType;
    public Transform? target;
    public float cameraChangeSpeed = 0.5f;
    public VirtualCamera? lookerCamera;
    public CameraBrain? brain;
    public Popup? hireUI;
    public Popup? upgradeUI;
    public bool unlockDoor;
    public bool isDoorOpened;
    public Animator? animator;

    /// <summary>
    /// Taken from unlockDoor once in Awake, so changing unlockDoor later has no effect; after that
    /// only OpenDoor changes it.
    /// </summary>
    private bool _doorLocked;

    public bool IsLocked => _doorLocked;

    protected override void Awake()
    {
        RunnerTags.Ensure();
        _doorLocked = !unlockDoor;
        if (animator == null)
            animator = GetComponent<Animator>();
    }

    protected override void Start() => SetAnimatorTrigger(animationType.ToString());

    /// <summary>
    /// Leaves isDoorOpened untouched, so if the idle player is already standing in the trigger, the
    /// next stay callback still runs the camera and popup steps.
    /// </summary>
    public void OpenDoor()
    {
        SetAnimatorBool(true);
        _doorLocked = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_doorLocked || isDoorOpened || !RunnerTags.Is(other, RunnerTags.IdlePlayer))
            return;
        isDoorOpened = true;
        SetAnimatorBool(true);
        if (openerType is OpenerType.AnimatedWithCam or OpenerType.AnimatedWithCamAndUI)
            LookAtDoor(LookerPriority);
        if (openerType == OpenerType.AnimatedWithCamAndUI && target != null && target.gameObject.activeInHierarchy)
            Popup(uiType)?.Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_doorLocked || !RunnerTags.Is(other, RunnerTags.IdlePlayer))
            return;
        isDoorOpened = false;
        SetAnimatorBool(false);
        if (openerType is OpenerType.AnimatedWithCam or OpenerType.AnimatedWithCamAndUI)
        {
            // Going from 100 to -100 lets a camera with a higher priority take the view back.
            if (lookerCamera != null)
                lookerCamera.Priority = -LookerPriority;
            if (openerType == OpenerType.AnimatedWithCamAndUI && target != null && target.gameObject.activeInHierarchy)
                Popup(uiType)?.Hide();
        }
    }

    private void LookAtDoor(int priority)
    {
        if (lookerCamera != null)
            lookerCamera.Priority = priority;
        if (brain != null)
            brain.DefaultBlend = new CameraBlendDefinition(brain.DefaultBlend.Style, cameraChangeSpeed);
    }

    private Popup? Popup(UIType type) => type == UIType.UpgradeUI ? upgradeUI : hireUI;

    private void SetAnimatorBool(bool open)
    {
        if (animator != null && HasParameter(OpenParameter))
            animator.SetBool(OpenParameter, open);
    }

    private void SetAnimatorTrigger(string name)
    {
        if (animator != null && HasParameter(name))
            animator.SetTrigger(name);
    }

    /// <summary>
    /// Lets a controller without the Open flag or the type's trigger be used: both setters skip a
    /// name that is not found here.
    /// </summary>
    private bool HasParameter(string name)
    {
        if (animator == null)
            return false;
        foreach (var parameter in animator.parameters)
        {
            if (parameter.name == name)
                return true;
        }
        return false;
    }
}
