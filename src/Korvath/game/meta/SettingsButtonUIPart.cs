/*
 * Slides the button vertically between two marker transforms: AdjustPositionForPolygon(true) heads
 * for polygonPos and false for normalPos, and a missing marker leaves the button where it is.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>The HUD settings button; it moves aside while the player is in the shooting range.</summary>
public class SettingsButtonUIPart : UIPart
{
    public const float MoveSeconds = 0.5f;

    public Transform? normalPos;
    public Transform? polygonPos;

    public void AdjustPositionForPolygon(bool state)
    {
        Transform? to = state ? polygonPos : normalPos;
        if (to == null)
            return;
        // Ends a slide still running on this transform first, otherwise two tweens would pull Y
        // towards different heights. Only the marker's Y is read.
        Tween.KillTarget(transform);
        transform.TweenMoveY(to.position.Y, MoveSeconds).SetUpdate(true);
    }
}
