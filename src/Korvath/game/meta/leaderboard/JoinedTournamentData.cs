using _Game.Scripts.Scripts_Korvath.Managers;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>The tournament the player last took part in and when it ends (UTC): its reward is claimed once it has ended.</summary>
public sealed class JoinedTournamentData
{
    public TournamentData tournamentData;
    public DateTime endTime;
}
