using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The turret's open and close animation: "IsEnabled" drives it, and the open completes once the animator reaches the opened state.</summary>
public class IronManWeaponAnimatorController : Behaviour
{
    public static readonly int IsEnabled = Animator.StringToHash("IsEnabled");

    public Animator? animator;

    /// <summary>The name of the opened state.</summary>
    public string finishedAnimation = "Opened";

    private Action? _onOpened;
    private bool _watching;

    /// <summary>True while the open waits for the opened state.</summary>
    public bool IsOpening => _watching;

    /// <summary>Plays the open and calls <paramref name="onComplete"/> when the animator has reached the opened state.</summary>
    public void OpenWeapon(Action? onComplete)
    {
        if (animator)
            animator!.SetBool(IsEnabled, true);
        _onOpened = onComplete;
        _watching = true;
    }

    public void CloseWeapon()
    {
        _watching = false;
        _onOpened = null;
        if (animator)
            animator!.SetBool(IsEnabled, false);
    }

    // Checked after the frame's animation step, as an end-of-frame wait would.
    protected override void LateUpdate()
    {
        if (!_watching)
            return;
        if (animator && !animator!.GetCurrentAnimatorStateInfo(0).IsName(finishedAnimation))
            return;
        _watching = false;
        Action? done = _onOpened;
        _onOpened = null;
        done?.Invoke();
    }

    protected override void OnDisable() => _watching = false;
}
