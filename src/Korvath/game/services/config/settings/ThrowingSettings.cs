using System.Numerics;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>How pieces fly into a drop zone while the player pays.</summary>
public sealed class ThrowingSettings : Settings
{
    /// <summary>Seconds that paying a whole requirement takes.</summary>
    public float throwingDuration;

    public int maxThrowingItemCount = 30;

    /// <summary>Flight time range of one thrown piece, in seconds.</summary>
    public Vector2 itemMoveDurationMinMax;

    public float jumpPower = 1f;
    public Ease JumpEase = Ease.Linear;
}
