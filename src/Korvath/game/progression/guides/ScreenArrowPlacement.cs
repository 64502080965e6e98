using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// Where a screen arrow that points from the player at an off-screen target sits: beside the player's middle,
/// outside the player's figure on screen, so the arrow never lies over the player however near the camera is.
/// </summary>
public static class ScreenArrowPlacement
{
    /// <summary>How far the figure reaches from its middle, in figure heights on screen.</summary>
    public const float BodyReach = 0.6f;

    /// <summary>The unit direction from <paramref name="player"/> to <paramref name="target"/> on the screen's plane (zero when they meet).</summary>
    public static Vector3 Direction(Vector3 player, Vector3 target)
    {
        var d = new Vector2(target.X - player.X, target.Y - player.Y);
        float length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : new Vector3(d.X / length, d.Y / length, 0f);
    }

    /// <summary>
    /// Screen pixels from the player's middle to the arrow's middle: the figure's reach on screen, the arrow's own
    /// reach (half the diagonal of <paramref name="graphic"/>, however it is turned) and <paramref name="gap"/>, both in
    /// canvas units scaled with the arrow's canvas (found once and kept in <paramref name="canvas"/>).
    /// </summary>
    public static float Distance(Camera? camera, Vector3 playerPosition, float playerHeight, float gap, Graphic? graphic, RectTransform? canvasRect, ref Canvas? canvas)
    {
        float body = 0f;
        if (camera)
        {
            Vector3 feet = camera!.WorldToScreenPoint(playerPosition);
            Vector3 head = camera.WorldToScreenPoint(playerPosition + Vector3.UnitY * playerHeight);
            // Out of reach of the figure's corners too: its half diagonal, for a body half as wide as tall.
            body = new Vector2(head.X - feet.X, head.Y - feet.Y).Length() * BodyReach;
        }
        if (canvas is null && canvasRect)
            canvas = canvasRect!.GetComponent<Canvas>();
        float scale = canvas && canvas!.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        float own = graphic ? graphic!.rectTransform.rect.size.Length() * 0.5f : 0f;
        return body + (own + gap) * scale;
    }
}
