namespace Korvath.Engine.Tweening;

/// <summary>
/// Tweens of a transform's pose. Each tween has the transform as its target (see <see cref="Tween.KillTarget"/>)
/// and dies silently with it. Moves, rotations and scales read their start value when they start; shakes
/// and punches animate around the pose they start from and return to it.
/// </summary>
public static class TransformTweenExtensions
{
    private static Tween Vector(Transform t, TweenProperty property, Vector3 end, float duration)
    {
        var c = Tween.CreateOn(property, t, duration);
        c.End = TweenCore.AsVector4(end);
        return new Tween(c);
    }

    private static Tween Axis(Transform t, TweenProperty property, float end, float duration)
    {
        var c = Tween.CreateOn(property, t, duration);
        c.End = new Vector4(end, 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>World position to <paramref name="endValue"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration) => Vector(t, TweenProperty.Position, endValue, duration);

    public static Tween TweenMoveX(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.PositionX, endValue, duration);

    public static Tween TweenMoveY(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.PositionY, endValue, duration);

    public static Tween TweenMoveZ(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.PositionZ, endValue, duration);

    /// <summary>Local position to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration) => Vector(t, TweenProperty.LocalPosition, endValue, duration);

    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.LocalPositionX, endValue, duration);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.LocalPositionY, endValue, duration);

    public static Tween TweenLocalMoveZ(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.LocalPositionZ, endValue, duration);

    /// <summary>World rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = Vector(t, TweenProperty.Rotation, endValue, duration);
        tween.Core!.RotateMode = mode;
        return tween;
    }

    /// <summary>Local rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = Vector(t, TweenProperty.LocalRotation, endValue, duration);
        tween.Core!.RotateMode = mode;
        return tween;
    }

    /// <summary>Turns the transform to face <paramref name="towards"/> (world point, direction taken at start).</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var tween = Vector(t, TweenProperty.LookAt, towards, duration);
        tween.Core!.Up = up ?? Vector3.UnitY;
        return tween;
    }

    /// <summary>Local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tween TweenScale(this Transform t, float endValue, float duration) =>
        Vector(t, TweenProperty.Scale, new Vector3(endValue), duration);

    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration) => Vector(t, TweenProperty.Scale, endValue, duration);

    public static Tween TweenScaleX(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.ScaleX, endValue, duration);

    public static Tween TweenScaleY(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.ScaleY, endValue, duration);

    public static Tween TweenScaleZ(this Transform t, float endValue, float duration) => Axis(t, TweenProperty.ScaleZ, endValue, duration);

    /// <summary>Hops in world space to <paramref name="endValue"/>: <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 endValue, float power, int jumps, float duration) =>
        Jump(t, TweenProperty.Jump, endValue, power, jumps, duration);

    /// <summary>Hops in the parent's space to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 endValue, float power, int jumps, float duration) =>
        Jump(t, TweenProperty.LocalJump, endValue, power, jumps, duration);

    private static Tween Jump(Transform t, TweenProperty property, Vector3 endValue, float power, int jumps, float duration)
    {
        var tween = Vector(t, property, endValue, duration);
        tween.Core!.Power = power;
        tween.Core.Count = Math.Max(1, jumps);
        return tween;
    }

    /// <summary>
    /// Shakes the local position around where it starts. <paramref name="vibrato"/> is swings per second,
    /// <paramref name="randomness"/> (0-180 degrees) how irregular they are; with fade-out they die away.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; strength in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale around where it starts.</summary>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenProperty.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    private static Tween Shake(Transform t, TweenProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tween = Vector(t, property, strength, duration);
        var c = tween.Core!;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        return tween;
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back: <paramref name="vibrato"/> swings
    /// per second, each back swing <paramref name="elasticity"/> (0-1) times as far past the rest pose.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.PunchScale, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punch"/> Euler degrees.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.PunchRotation, punch, duration, vibrato, elasticity);

    private static Tween Punch(Transform t, TweenProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Vector(t, property, punch, duration);
        var c = tween.Core!;
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }
}
