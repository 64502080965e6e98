/*
 * Dims the screen through a material's overlay colour and leaves a hole over the given area.
 * SetSpotLight is the entry: it switches the four blockers, has CutHole write the hole to the
 * material and lay the blockers around it, then fades the colour. Both directions share the
 * material and one tween id, so a new fade replaces the running one.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// A full-screen dim with a rectangular hole over one screen element. Four blocking areas cover the screen
/// around the hole, so only the hole takes touches.
/// </summary>
public class UISpotLighter : Behaviour
{
    public const float FadeSeconds = 0.35f;
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.95f);

    private static readonly int MaskRectId = Shader.PropertyToID("_MaskRect");
    private static readonly int OverlayColorId = Shader.PropertyToID("_OverlayColor");

    public Material? spotlightMaterial;
    public GameObject? container;
    public bool isOpened;
    public RectTransform? leftArea;
    public RectTransform? rightArea;
    public RectTransform? topArea;
    public RectTransform? bottomArea;

    private readonly Vector3[] _corners = new Vector3[4];

    public Vector4 MaskRect => spotlightMaterial is { } m ? m.GetVector(MaskRectId) : Vector4.Zero;

    public Color OverlayColor => spotlightMaterial is { } m ? m.GetColor(OverlayColorId) : default;

    protected override void Awake()
    {
        spotlightMaterial ??= new Material(Shader.Find("UI/RectHole")!);
        // Starts fully clear, so the first fade-in rises from alpha 0.
        spotlightMaterial.SetColor(OverlayColorId, new Color(0f, 0f, 0f, 0f));
        if (container && container!.GetComponent<Image>() is { } overlay)
            overlay.material = spotlightMaterial;
    }

    public void SetSpotLight(bool state, RectTransform? area)
    {
        if (state == isOpened)
            return;
        isOpened = state;
        SetBlocker(leftArea, state);
        SetBlocker(rightArea, state);
        SetBlocker(topArea, state);
        SetBlocker(bottomArea, state);
        // A fade-out still running would switch the container off when it completes, even after a
        // reopening, so it is killed first.
        Tween.Kill(GetInstanceID());
        Material? m = spotlightMaterial;
        if (m is null)
            return;
        if (state)
        {
            // Without an area the hole and the blockers keep their last placement.
            if (area)
                CutHole(area!);
            Tween.To(() => m.GetColor(OverlayColorId), c => m.SetColor(OverlayColorId, c), DimColor, FadeSeconds)
                .SetUpdate(true).SetId(GetInstanceID())
                .OnStart(() =>
                {
                    if (container)
                        container!.SetActive(true);
                });
            if (container)
                container!.SetActive(true);
        }
        else
        {
            // Fades from the colour the material has now, so closing halfway through a fade-in
            // does not jump. The container stays active until the end to keep the dim visible,
            // though the blockers are already off.
            Tween.To(() => m.GetColor(OverlayColorId), c => m.SetColor(OverlayColorId, c), new Color(0f, 0f, 0f, 0f), FadeSeconds)
                .SetUpdate(true).SetId(GetInstanceID())
                .OnComplete(() =>
                {
                    if (container)
                        container!.SetActive(false);
                });
        }
    }

    private void CutHole(RectTransform area)
    {
        // Corner 0 serves as the minimum and corner 2 as the maximum, both read as screen pixels.
        // On a 1000 by 2000 screen, (200, 500) and (600, 900) give the hole 0.2, 0.25, 0.6, 0.45.
        area.GetWorldCorners(_corners);
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float minX = _corners[0].X / w, minY = _corners[0].Y / h;
        float maxX = _corners[2].X / w, maxY = _corners[2].Y / h;
        spotlightMaterial!.SetVector(MaskRectId, new Vector4(minX, minY, maxX, maxY));
        // Left and right take the full height, top and bottom only the hole's width, so the four
        // do not overlap. In that example the top one starts at (0.2, 0.45), 0.4 wide and 0.55
        // high.
        Place(leftArea, 0f, 0f, minX, 1f);
        Place(rightArea, maxX, 0f, 1f - maxX, 1f);
        Place(topArea, minX, maxY, maxX - minX, 1f - maxY);
        Place(bottomArea, minX, 0f, maxX - minX, minY);
    }

    private static void Place(RectTransform? rect, float x, float y, float w, float hgt)
    {
        if (!rect)
            return;
        rect!.anchorMin = new Vector2(x, y);
        rect.anchorMax = new Vector2(x + w, y + hgt);
        // Zero offsets make the rectangle fill its anchors exactly, so the fractions hold at any
        // parent size.
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    private static void SetBlocker(RectTransform? rect, bool state)
    {
        if (rect)
            rect!.gameObject.SetActive(state);
    }
}
