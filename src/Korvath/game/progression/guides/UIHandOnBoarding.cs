/*
 * Shows, hides and places the hand through SetHand alone: a show with a position and a live hand
 * moves and mirrors it, while any other call resets the two images and leaves the hand where it
 * was.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>The tapping hand of the onboarding sequences.</summary>
public class UIHandOnBoarding : Behaviour
{
    public RectTransform? hand;
    public Image? handImage;
    public Image? click;

    public void SetHand(bool state, Vector3? position, bool mirror)
    {
        if (state && position is { } at && hand)
        {
            Transform t = hand!.transform;
            t.position = at;
            Vector3 s = t.localScale;
            // The absolute value stops repeated calls from flipping the hand back: X of -2 gives 2
            // mirrored and -2 unmirrored.
            float x = MathF.Abs(s.X);
            t.localScale = new Vector3(mirror ? x : -x, s.Y, s.Z);
        }
        else
        {
            if (click)
            {
                click!.transform.localScale = Vector3.Zero;
                click.color = new Color(1f, 1f, 1f, 0f);
            }
            if (handImage)
                handImage!.color = new Color(1f, 1f, 1f, 1f);
        }
        if (hand)
            hand!.gameObject.SetActive(state);
    }
}
