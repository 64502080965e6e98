namespace Korvath.Engine.Tweening;

/// <summary>What a pooled tween writes each frame: a typed value through a getter/setter pair, or a property of its target.</summary>
internal enum TweenProperty : byte
{
    None,
    // Getter/setter pairs (Tween.To).
    CustomFloat,
    CustomInt,
    CustomVector2,
    CustomVector3,
    CustomVector4,
    CustomColor,
    // Transform properties.
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    Rotation,
    LocalRotation,
    LookAt,
    Jump,
    LocalJump,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    PunchPosition,
    PunchRotation,
    PunchScale,
    // Other components.
    AudioVolume,
    // No value: delayed calls and sequences.
    Callback,
    Sequence,
}
