namespace Korvath.Services.AppLovin;

/// <summary>Where a banner or MREC sits on the screen.</summary>
public enum MaxAdViewPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}
