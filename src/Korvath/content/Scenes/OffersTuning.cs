/*
 * Holds the offers' layout and colours, which Load reads from JSON, falling back with a warning to
 * the defaults below.
 */
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>Designer tuning of the level's offers (Offers/Offers.json).</summary>
public sealed class OffersTuning
{
    public List<float[]> axeSlots = [];
    public float pickupZoneRadius = 1.4f;
    public float pickupZoneSeconds = 0.8f;
    public float axeScale = 1.6f;
    public Color axeColor = new(0.95f, 0.55f, 0.12f, 1f);
    public Color medKitColor = new(0.92f, 0.2f, 0.22f, 1f);
    public float[] sideButtonY = [360f, 540f, -40f, -220f];

    /// <summary>
    /// Indexes past the array continue downwards in steps of 180: with the four defaults, index 3
    /// gives -220 and index 4 gives -220 - 180 = -400.
    /// </summary>
    public float Y(int index) => index < sideButtonY.Length ? sideButtonY[index] : -220f - 180f * (index - 3);

    public static OffersTuning Load()
    {
        OffersTuning? loaded = Resources.LoadJson<OffersTuning>(Level1Offers.ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Offers: " + Level1Offers.ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            return new OffersTuning();
        }
        return loaded;
    }
}
