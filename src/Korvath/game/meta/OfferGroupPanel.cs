namespace _Game.Scripts.Scripts_Korvath.IAP;

// Stand-in: only what the callers need until the full component lands.
public class OfferGroupPanel : UIPanel
{
    /// <summary>A popup offer is incoming or shown; the tutorial waits while it is set.</summary>
    public static bool isOfferIncomingOrActive;
}
