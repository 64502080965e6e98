using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>
/// Movement tuning of the template's runner: how the player trails its swipe point, how swipes move that
/// point, the sideways clamp of the track and the forward speed of the track's leader.
/// </summary>
public sealed class RunnerSettings : DataAsset
{
    public const string ResourcePath = "Template/RunnerSettings";

    public float playerFollowDelay = 0.08f;
    public float relativeFollowDelay = 0.2f;
    public float relativeSwipeSensibility = 0.01f;
    public float relativeSwipeDeadZone = 0.1f;
    public float playerTransformClampMin = -2f;
    public float playerTransformClampMax = 2f;
    public float forwardSpeed = 6f;

    /// <summary>x = the lowest, y = the highest local X of the swipe point.</summary>
    public Vector2 playerTransformClamp
    {
        get => new(playerTransformClampMin, playerTransformClampMax);
        set
        {
            playerTransformClampMin = value.X;
            playerTransformClampMax = value.Y;
        }
    }

    /// <summary>The shipped tuning, or the defaults when it does not ship.</summary>
    public static RunnerSettings Current => Resources.Load<RunnerSettings>(ResourcePath) ?? Defaults;

    private static readonly RunnerSettings Defaults = new();
}
