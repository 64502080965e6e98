using _Game.Scripts.Scripts_Korvath.Exchange;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>
/// The reward of an ended tournament that the wallet does not hold yet: kept in its own save from the moment the
/// rank is known until the wallet's write of it is on its way, so a quit with the claim popup open loses nothing.
/// </summary>
public sealed class PendingTournamentReward
{
    public string tournamentId = "";
    public List<CurrencyGroup> rewards = [];
}
