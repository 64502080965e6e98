using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A carousel part driven by one slide value in [−1, 1]: 0 shows the middle item, +1 the left one and −1
/// the right one (dragging right brings the left neighbour into the middle).
/// </summary>
public abstract class LerpSlider : Behaviour
{
    public abstract void Slide(float slideValue);
}

/// <summary>A carousel of three images, given left, middle, right.</summary>
public abstract class LerpSliderImage : LerpSlider
{
    public abstract void SetImages(Sprite? left1, Sprite? mid1, Sprite? right1);
}

/// <summary>A carousel of three texts, given left, middle, right.</summary>
public abstract class LerpSliderText : LerpSlider
{
    public abstract void SetStrings(string left1, string mid1, string right1);
}

/// <summary>A carousel of three positions, given left, middle, right.</summary>
public abstract class PositionSlider : LerpSlider
{
    public abstract void SetPositions(Vector3 left1, Vector3 mid1, Vector3 right1);
}

/// <summary>A carousel moving a transform (no concrete kind yet).</summary>
public abstract class TransformSlider : LerpSlider
{
}

/// <summary>
/// Blends three textures in one image's own copy of a slide material: the right item goes to "_LeftSprite",
/// the middle to "_MidSprite", the left item to "_RightSprite", and the slide value to "_Slide".
/// </summary>
public sealed class ImageSlider : LerpSliderImage
{
    [ProcessWide("a material property id, the same in every host")]
    private static int _slideId = -1;
    [ProcessWide("a material property id, the same in every host")]
    private static int _rightId;
    [ProcessWide("a material property id, the same in every host")]
    private static int _midId;
    [ProcessWide("a material property id, the same in every host")]
    private static int _leftId;

    public Image? imageToSlide;
    public Material? mat;

    private bool _isInit;

    public override void SetImages(Sprite? left1, Sprite? mid1, Sprite? right1)
    {
        Init();
        if (imageToSlide is not { material: { } material })
            return;
        material.SetTexture(_leftId, right1?.texture);
        material.SetTexture(_midId, mid1?.texture);
        material.SetTexture(_rightId, left1?.texture);
    }

    public override void Slide(float slideValue)
    {
        Init();
        if (imageToSlide is { material: { } material })
            material.SetFloat(_slideId, slideValue);
    }

    protected override void Awake() => Init();

    private void Init()
    {
        if (_slideId < 0)
        {
            _slideId = Shader.PropertyToID("_Slide");
            _rightId = Shader.PropertyToID("_RightSprite");
            _midId = Shader.PropertyToID("_MidSprite");
            _leftId = Shader.PropertyToID("_LeftSprite");
        }
        if (_isInit || imageToSlide is null || mat is null)
            return;
        _isInit = true;
        imageToSlide.material = new Material(mat);
    }
}

/// <summary>Three images that slide between three anchors and fade with the slide value.</summary>
public sealed class ImageAlphaPositionSlider : LerpSliderImage
{
    public Transform? leftTrans;
    public Transform? midTrans;
    public Transform? rightTrans;
    public Image? leftImage;
    public Image? midImage;
    public Image? rightImage;

    public override void SetImages(Sprite? left1, Sprite? mid1, Sprite? right1)
    {
        Place(leftImage, left1, leftTrans);
        Place(midImage, mid1, midTrans);
        Place(rightImage, right1, rightTrans);
    }

    public override void Slide(float slideValue)
    {
        if (leftTrans is null || rightTrans is null)
            return;
        float a = Math.Clamp((slideValue + 1f) * 0.5f, 0f, 1f);
        Vector3 left = leftTrans.position;
        Vector3 right = rightTrans.position;
        Set(midImage, 1f - slideValue * slideValue, Vector3.Lerp(left, right, a));
        Set(leftImage, Math.Clamp(slideValue, 0f, 1f), Vector3.Lerp(left, right, Math.Clamp(a - 0.5f, 0f, 1f)));
        Set(rightImage, Math.Clamp(-slideValue, 0f, 1f), Vector3.Lerp(left, right, Math.Clamp(a + 0.5f, 0f, 1f)));
    }

    private static void Place(Image? image, Sprite? sprite, Transform? anchor)
    {
        if (image is null)
            return;
        image.sprite = sprite;
        if (anchor is not null)
            image.transform.position = anchor.position;
    }

    private static void Set(Image? image, float alpha, Vector3 position)
    {
        if (image is null)
            return;
        image.color = new Color(1f, 1f, 1f, alpha);
        image.transform.position = position;
    }
}

/// <summary>A text that mixes its three strings letter by letter with the slide value; "\n" sequences become line breaks.</summary>
public sealed class TextSlider : LerpSliderText
{
    public Text? text;
    public string left = "";
    public string mid = "";
    public string right = "";
    public bool hasStartString;
    public string startString = "";

    public override void SetStrings(string left1, string mid1, string right1)
    {
        left = left1;
        mid = mid1;
        right = right1;
    }

    public override void Slide(float slideValue)
    {
        string mixed = KorvathExtensions.LerpString(right, mid, left, slideValue);
        if (hasStartString)
            mixed = startString + mixed;
        mixed = mixed.Replace("\\n", "\n", StringComparison.Ordinal);
        if (text is not null)
            text.text = mixed;
    }
}

/// <summary>Moves a transform between three local positions with the slide value.</summary>
public sealed class TransformMoveSlider : PositionSlider
{
    public Transform? transformToSlide;
    public Vector3 leftPos;
    public Vector3 midPos;
    public Vector3 rightPos;

    public override void SetPositions(Vector3 left1, Vector3 mid1, Vector3 right1)
    {
        leftPos = right1;
        midPos = mid1;
        rightPos = left1;
    }

    public override void Slide(float slideValue)
    {
        if (transformToSlide is not null)
            transformToSlide.localPosition = KorvathExtensions.Lerp3Number(leftPos, midPos, rightPos, slideValue);
    }
}
