using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Utils;

/// <summary>A point that copies its target's world position every late frame (the money magnet's landing point).</summary>
public sealed class PlayerFollower : Behaviour
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player != null)
            transform.position = player.position;
    }
}
