using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The currencies of the wallet. The value names are sprite names in amount texts and preference keys, so they never change; <see cref="Rewarded"/> is the pseudo-currency of prices paid by watching an advertisement.</summary>
public enum CurrencyTypes
{
    [EnumMember(Value = "coin")]
    Coin = 0,

    [EnumMember(Value = "wood")]
    Wood = 1,

    [EnumMember(Value = "stone")]
    Stone = 2,

    [EnumMember(Value = "ruby")]
    Ruby = 3,

    [EnumMember(Value = "bolt")]
    Bolt = 4,

    [EnumMember(Value = "engine")]
    Engine = 5,

    [EnumMember(Value = "anchor")]
    Anchor = 6,

    [EnumMember(Value = "rudder")]
    Rudder = 7,

    [EnumMember(Value = "military_tag")]
    MilitaryTag = 8,

    [EnumMember(Value = "ticket")]
    Ticket = 9,

    [EnumMember(Value = "rewarded")]
    Rewarded = 10,
}
