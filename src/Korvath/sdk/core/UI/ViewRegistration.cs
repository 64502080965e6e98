using Korvath.Engine;

namespace BrevantSDK.UI;

/// <summary>A product's replacement for one of the overlay layer's views: which view type, and the template object made in its place.</summary>
public class ViewRegistration
{
    public Type? ViewClassType;
    public GameObject? Template;
}
