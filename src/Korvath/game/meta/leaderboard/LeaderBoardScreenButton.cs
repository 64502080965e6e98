using _Game.Scripts.Scripts_Korvath.ProfileCustomization;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>The HUD side button that opens the leaderboard: shown only once the leaderboard is initialised and the profile tour is done.</summary>
public sealed class LeaderBoardScreenButton : UIScreenButton
{
    /// <summary>Opens the panel as soon as the button is shown (screenshots of the board).</summary>
    public bool openPanelAtStart;

    private bool _waitsForInit;
    private bool _waitsForTour;

    protected override void Start()
    {
        base.Start();
        if (LeaderBoardController.isInit)
        {
            OpenPanelForPicture();
            if (ProfileTutorialController.isTutorialDone)
            {
                OpenImmediately();
                return;
            }
            WaitForTour();
            CloseImmediately();
            return;
        }
        _waitsForInit = true;
        LeaderBoardController.onInit += OnInit;
        CloseImmediately();
    }

    protected override void OnDestroy()
    {
        if (_waitsForInit)
            LeaderBoardController.onInit -= OnInit;
        if (_waitsForTour)
            ProfileTutorialController.onTutorialDone -= OnTourDone;
        base.OnDestroy();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (ProfileTutorialController.Instance is { } tour)
            tour.OnLeaderboardButtonOpened();
    }

    /// <summary>Pictures of the board: the panel opens as soon as the board is up, tour or not, without its fade.</summary>
    private void OpenPanelWhenSettled()
    {
        LeaderBoardController.onHasTournamentSet -= OpenPanelWhenSettled;
        if (this)
            OpenPanelForPicture();
    }

    private void OpenPanelForPicture()
    {
        if (!openPanelAtStart)
            return;
        if (!LeaderBoardController.isTournamentSettled)
        {
            // The picture shows the board the run settles on: the tournament's, when one runs.
            LeaderBoardController.onHasTournamentSet += OpenPanelWhenSettled;
            return;
        }
        openPanelAtStart = false;
        if (LeaderBoardController.Instance?.leaderBoardPanel is not { } panel)
            return;
        panel.Open();
        Korvath.Engine.Tweening.Tween.Kill(panel.GetInstanceID());
        if (panel.canvasGroup is { } group)
            group.alpha = 1f;
        panel.OnCompletelyOpened();
    }

    public override void OnButtonClicked()
    {
        base.OnButtonClicked();
        if (ProfileTutorialController.Instance is { } tour)
            tour.OnLeaderboardButtonClicked();
        LeaderBoardController.Instance?.leaderBoardPanel?.Open();
    }

    private void OnInit()
    {
        LeaderBoardController.onInit -= OnInit;
        _waitsForInit = false;
        OpenPanelForPicture();
        if (ProfileTutorialController.isTutorialDone)
            Open();
        else
            WaitForTour();
    }

    private void WaitForTour()
    {
        _waitsForTour = true;
        ProfileTutorialController.onTutorialDone += OnTourDone;
    }

    private void OnTourDone()
    {
        ProfileTutorialController.onTutorialDone -= OnTourDone;
        _waitsForTour = false;
        Open();
    }
}
