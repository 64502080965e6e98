/*
 * Pins down two small text conversions used for event names, including their answers for empty,
 * null and unknown input.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;

namespace Korvath.Tests.game.services;

public sealed class KorvathExtensionsTests
{
    /// <summary>
    /// In "a__b" both underscores go and only the b is raised. In "cp_1x2" the raise falls on the
    /// digit 1, which has no upper case, so the x stays small.
    /// </summary>
    [Theory]
    [InlineData("mle_wpn", "mleWpn")]
    [InlineData("revive_stage_2", "reviveStage2")]
    [InlineData("cp_1x2", "cp1x2")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("trailing_", "trailing")]
    [InlineData("a__b", "aB")]
    public void Camel_casing_drops_underscores_and_raises_the_next_letter(string? segment, string? expected) =>
        Assert.Equal(expected, KorvathExtensions.ConvertToCamelCase(segment));

    /// <summary>
    /// The cast 42 stands for an undefined enum value, which must give null rather than throw.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Coin, "coin")]
    [InlineData(CurrencyTypes.MilitaryTag, "tag")]
    [InlineData(CurrencyTypes.Ticket, "ticket")]
    [InlineData(CurrencyTypes.Rewarded, null)]
    [InlineData((CurrencyTypes)42, null)]
    public void Currencies_have_their_analytics_words(CurrencyTypes currency, string? word) =>
        Assert.Equal(word, EventHelper.CurrencyTypeToEventString(currency));
}
