using Korvath.Engine.Cameras;

namespace Korvath.Engine.UI;

/// <summary>
/// Shows a dedicated camera's picture of layer "UICamera" (a character preview, a 3D item) inside a screen,
/// through the <see cref="RawImage"/> on the same object. The desktop backend renders the camera into a texture
/// of the image's size and draws it here.
/// </summary>
public sealed class UICameraViewport : Behaviour
{
    /// <summary>Layer the viewport's camera renders.</summary>
    public const string LayerName = "UICamera";

    /// <summary>The camera whose view is shown.</summary>
    public Camera? targetCamera { get; set; }

    public RawImage? rawImage => GetComponent<RawImage>();

    protected internal override void Awake()
    {
        if (GetComponent<RawImage>() is null)
            gameObject.AddComponent<RawImage>();
    }
}
