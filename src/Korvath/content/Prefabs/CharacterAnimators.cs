/*
 * Builds three animator controllers in code, one for fighters, one for the camera shake and one
 * for the shoulder turret, and keeps each in a static field after the first request. An accessor
 * tests its field for a live engine object, so a destroyed controller counts as absent and is
 * built again. The builders declare parameters first, then states with their events, then the
 * transitions that join them. Parameter, state and event names are plain strings shared with the
 * code that sets and receives them, so a rename has to be made on both sides.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine.Animation;
using Korvath.Engine;

namespace Korvath.Content.Prefabs;

/// <summary>
/// The fighters' animator controllers, built in code: every parameter the animator controllers write, and
/// states named for the procedural rig's pose families: "Idle" (turned into a walk or run by "MappedSpeed"),
/// "AimIdle" (gun raised in the guard pose), "Shoot", "Hit", "Climb", "Fall", the melee swing and the boss's
/// heavy attack with its animation events. One controller serves every fighter that shares it.
/// </summary>
public static class CharacterAnimators
{
    public const string IdleState = "Idle";
    public const string AimState = "AimIdle";
    public const string ShootState = "Shoot";
    public const string HitState = "Hit";
    public const string HeavyAttackState = "HeavyAttack";

    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _fighter;
    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _shake;
    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _turret;

    /// <summary>The turret's opened state, where its aiming starts.</summary>
    public const string TurretOpenedState = "Opened";

    /// <summary>The controller of the player, enemies and bosses.</summary>
    public static AnimatorController Fighter() => _fighter ? _fighter! : _fighter = BuildFighter();

    /// <summary>The camera shake's controller: "CameraShakeTrigger" plays a short state whose event fires the shake.</summary>
    public static AnimatorController CameraShake() => _shake ? _shake! : _shake = BuildShake();

    /// <summary>
    /// A new pose needs a state, a parameter that leads into it and a transition back to idle;
    /// without the way back the fighter would stay in that pose.
    /// </summary>
    private static AnimatorController BuildFighter()
    {
        var c = new AnimatorController("Fighter");
        // Four of these flags steer transitions below: IsMoving, IsGuarded, IsClimbing and
        // IsFalling.
        string[] bools = ["IsMoving", "IsLocked", "CanBreak", "IsTwoHanded", "IsDual", "InRope", "IsInShootingRange", "IsClimbing", "IsFalling", "IsGuarded", "IsThrowing", "WeaponIsMelee"];
        foreach (string b in bools)
            c.AddParameter(b, AnimatorControllerParameterType.Bool);
        string[] triggers = ["MeleeAttack", "Shoot", "DualShoot", "Roll", "HeavyAttack", "Hit"];
        foreach (string t in triggers)
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.AddParameter("MappedSpeedX", AnimatorControllerParameterType.Float);
        c.AddParameter("MappedSpeedZ", AnimatorControllerParameterType.Float);
        c.AddParameter("MappedSpeed", AnimatorControllerParameterType.Float);
        // Both speeds start at 1 because the idle and heavy states take them as speedParameter; a
        // start of 0 would hold those states still until a speed is written.
        c.AddParameter("AnimSpeed", AnimatorControllerParameterType.Float, 1f);
        c.AddParameter("AttackSpeed", AnimatorControllerParameterType.Float, 1f);

        AnimatorState idle = c.AddState(IdleState, 0.8f);
        idle.speedParameter = "AnimSpeed";
        AnimatorState aim = c.AddState(AimState, 1.2f);
        AnimatorState shoot = c.AddState(ShootState, 0.18f, loop: false);
        AnimatorState hit = c.AddState(HitState, 0.25f, loop: false);
        AnimatorState climb = c.AddState("Climb", 0.8f);
        AnimatorState fall = c.AddState("Fall", 0.6f);
        AnimatorState melee = c.AddState("MeleeSwing", 0.45f, loop: false);
        // The blade meets its target a little before the middle of the swing.
        melee.AddEvent(0.4f, MeleeWeaponAnimationController.SwingEventName);
        AnimatorState heavy = c.AddState(HeavyAttackState, 1.4f, loop: false);
        heavy.speedParameter = "AttackSpeed";
        // Event marks are fractions of the state's length: with a length of 1.4 and speed 1 these
        // four fall at about 0.21, 0.77, 1.12 and 1.36. They stretch and shrink with AttackSpeed,
        // so the blow stays in step with the pose.
        heavy.AddEvent(0.15f, "OnAttackAnimationStarted");
        heavy.AddEvent(0.55f, "OnAttacked");
        heavy.AddEvent(0.8f, "OnAttackAnimationStopped");
        // Placed just short of the end because the state is left at exit time 1; the event has to
        // come before that.
        heavy.AddEvent(0.97f, "OnAttackAnimationCompletelyStopped");
        c.defaultState = idle;

        // Triggers first: a shot restarts itself, so fast guns keep the arm up.
        c.AddAnyStateTransition(heavy).AddCondition(AnimatorConditionMode.If, "HeavyAttack").WithDuration(0.1f);
        c.AddAnyStateTransition(hit).AddCondition(AnimatorConditionMode.If, "Hit");
        var shot = c.AddAnyStateTransition(shoot);
        shot.AddCondition(AnimatorConditionMode.If, "Shoot");
        shot.canTransitionToSelf = true;
        // Needs a transition of its own: conditions chained on one transition must hold together,
        // so adding DualShoot to the shot above would demand both triggers at once.
        var dual = c.AddAnyStateTransition(shoot);
        dual.AddCondition(AnimatorConditionMode.If, "DualShoot");
        dual.canTransitionToSelf = true;
        c.AddAnyStateTransition(melee).AddCondition(AnimatorConditionMode.If, "MeleeAttack");
        // Climbing and falling follow flags that stay true for the whole move. They do not ask for
        // canTransitionToSelf as the shots do, since a restart while the flag holds would keep the
        // pose at its beginning.
        c.AddAnyStateTransition(climb).AddCondition(AnimatorConditionMode.If, "IsClimbing").WithDuration(0.15f);
        c.AddAnyStateTransition(fall).AddCondition(AnimatorConditionMode.If, "IsFalling").WithDuration(0.1f);

        // The raised guard needs both conditions, guarded and standing still. Leaving it needs
        // just one of them to fail, hence two separate ways back: a guarded fighter who starts
        // walking leaves by IsMoving although IsGuarded is still true.
        c.AddTransition(idle, aim).AddCondition(AnimatorConditionMode.If, "IsGuarded").AddCondition(AnimatorConditionMode.IfNot, "IsMoving").WithDuration(0.1f);
        c.AddTransition(aim, idle).AddCondition(AnimatorConditionMode.IfNot, "IsGuarded").WithDuration(0.1f);
        c.AddTransition(aim, idle).AddCondition(AnimatorConditionMode.If, "IsMoving").WithDuration(0.1f);
        // One-shot states play to their end and return to idle, not to the guard; a fighter still
        // guarded and standing then goes on from idle to the aim pose.
        c.AddTransition(shoot, idle).WithExitTime(1f);
        c.AddTransition(hit, idle).WithExitTime(1f);
        c.AddTransition(melee, idle).WithExitTime(1f);
        c.AddTransition(heavy, idle).WithExitTime(1f).WithDuration(0.1f);
        c.AddTransition(climb, idle).AddCondition(AnimatorConditionMode.IfNot, "IsClimbing").WithDuration(0.15f);
        c.AddTransition(fall, idle).AddCondition(AnimatorConditionMode.IfNot, "IsFalling").WithDuration(0.1f);
        return c;
    }

    /// <summary>The shoulder turret's controller: "IsEnabled" opens it ("Opening", then "Opened") and closes it again.</summary>
    public static AnimatorController Turret() => _turret ? _turret! : _turret = BuildTurret();

    /// <summary>
    /// A cycle of four states driven by one flag: the two moving states end by exit time, the two
    /// resting states wait for the flag.
    /// </summary>
    private static AnimatorController BuildTurret()
    {
        var c = new AnimatorController("Turret");
        c.AddParameter("IsEnabled", AnimatorControllerParameterType.Bool);
        AnimatorState closed = c.AddState("Closed", 1f);
        AnimatorState opening = c.AddState("Opening", 0.6f, loop: false);
        AnimatorState opened = c.AddState(TurretOpenedState, 1f);
        AnimatorState closing = c.AddState("Closing", 0.4f, loop: false);
        c.defaultState = closed;
        c.AddTransition(closed, opening).AddCondition(AnimatorConditionMode.If, "IsEnabled");
        c.AddTransition(opening, opened).WithExitTime(1f);
        // Opening can be cut short: if the flag drops midway, the turret goes straight to Closing
        // and does not pass through Opened, the state its aiming waits for. Closing turns back to
        // Opening in the same way.
        c.AddTransition(opening, closing).AddCondition(AnimatorConditionMode.IfNot, "IsEnabled");
        c.AddTransition(opened, closing).AddCondition(AnimatorConditionMode.IfNot, "IsEnabled");
        c.AddTransition(closing, closed).WithExitTime(1f);
        c.AddTransition(closing, opening).AddCondition(AnimatorConditionMode.If, "IsEnabled");
        return c;
    }

    private static AnimatorController BuildShake()
    {
        var c = new AnimatorController("CameraShake");
        c.AddParameter("CameraShakeTrigger", AnimatorControllerParameterType.Trigger);
        AnimatorState still = c.AddState("Still", 1f);
        AnimatorState shake = c.AddState("Shake", 0.5f, loop: false);
        // The mark lies almost at the start, 0.005 into a state of length 0.5, so the shake
        // answers its trigger nearly at once.
        shake.AddEvent(0.01f, "OnCameraShake");
        c.defaultState = still;
        var start = c.AddAnyStateTransition(shake);
        start.AddCondition(AnimatorConditionMode.If, "CameraShakeTrigger");
        // A second trigger during a running shake restarts the state, which brings the event round
        // again.
        start.canTransitionToSelf = true;
        c.AddTransition(shake, still).WithExitTime(1f);
        return c;
    }
}
