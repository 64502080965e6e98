using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Keeps an arrow on the screen-space canvas that points from the player toward a world target while the
/// target is off screen; while the target is on screen the arrow keeps its last placement.
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class WorldToCanvasTutorialArrow : Behaviour
{
    public Camera? mainCamera;
    public Transform? target;
    public Transform? player;
    public RectTransform? playerFollower;
    public RectTransform? targetFollower;
    public RectTransform? mainFollower;
    public RectTransform? canvasRect;
    public float arrowOffset = 50f;
    public float speed = 25f;

    /// <summary>Whether the last late frame found the target off screen.</summary>
    public bool IsTargetOffScreen { get; private set; }

    protected override void LateUpdate()
    {
        if (target is null || !target || player is null || !player || !mainFollower)
            return;
        Camera? cam = mainCamera ? mainCamera : Camera.main;
        if (!cam)
            return;
        Vector3 at = player.position;
        Vector3 p = cam!.WorldToScreenPoint(new Vector3(at.X, 1f, at.Z));
        Vector3 t = cam.WorldToScreenPoint(target.position);
        if (playerFollower)
            playerFollower!.transform.position = p;
        if (targetFollower)
            targetFollower!.transform.position = t;

        Vector2 size = canvasRect ? canvasRect!.rect.size : new Vector2(Screen.width, Screen.height);
        Vector2 half = playerFollower ? playerFollower!.rect.size * 0.5f : Vector2.Zero;
        IsTargetOffScreen = !(t.X >= half.X && t.X <= size.X - half.X && t.Y >= half.Y && t.Y <= size.Y - half.Y);
        if (!IsTargetOffScreen)
            return;

        Vector3 d = t - p;
        d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        Transform arrow = mainFollower!.transform;
        arrow.position = Vector3.Lerp(arrow.position, p + d * arrowOffset, Mathf.Clamp01(Time.deltaTime * speed));
        arrow.LookAt(t);
        if (arrow.childCount > 0)
            arrow.GetChild(0).localRotation = Quat.Euler(0f, 90f, 90f);
    }
}
