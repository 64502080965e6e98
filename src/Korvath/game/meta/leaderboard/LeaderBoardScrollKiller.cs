using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>A press on the list stops a running scroll where it stands: the player takes the list over.</summary>
public sealed class LeaderBoardScrollKiller : Behaviour, IPointerDownHandler
{
    public LeaderBoardPanel? leaderBoardPanel;

    public void OnPointerDown(PointerEventData eventData) => leaderBoardPanel?.KillScroll();
}

/// <summary>A press anywhere on it closes the open reward previews with their animation.</summary>
public sealed class RewardShowerKiller : Behaviour, IPointerDownHandler
{
    public LeaderBoardPanel? leaderBoardPanel;

    public void OnPointerDown(PointerEventData eventData) => leaderBoardPanel?.CloseRewardShowers(false);
}
