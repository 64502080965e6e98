namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The game's currencies. The value names are also sprite names in rich text ("&lt;sprite name=Coin&gt;")
/// and preference keys, so they are saved and displayed data.
/// </summary>
public enum CurrencyTypes
{
    Coin = 0,
    Wood = 1,
    Stone = 2,
    Ruby = 3,
    Bolt = 4,
    Engine = 5,
    Anchor = 6,
    Rudder = 7,
    MilitaryTag = 8,
    Ticket = 9,
    /// <summary>Pseudo-currency: a price in it is paid by watching a rewarded advertisement.</summary>
    Rewarded = 10,
}
