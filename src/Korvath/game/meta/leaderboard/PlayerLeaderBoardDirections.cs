namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>Where the player's row lies relative to the visible part of the list.</summary>
public enum PlayerLeaderBoardDirections
{
    Top = 1,
    Bottom = -1,
    Middle = 0,
}
