using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The short guided tour of the profile button; the leaderboard button waits for it. Only its state is here:
/// done once "is_profile_tutorial_done" is 1, and counted as done in a scene that has no tour at all.
/// </summary>
public sealed class ProfileTutorialController : Singleton<ProfileTutorialController>
{
    public const string DoneKey = "is_profile_tutorial_done";

    private static bool _isTutorialDone;
    private static bool _present;

    public bool showLeaderBoardTutorial;

    public static event Action? onTutorialDone;

    /// <summary>Done on this device, or no tour in the loaded scenes.</summary>
    public static bool isTutorialDone => _isTutorialDone || !_present;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        _present = true;
        _isTutorialDone = Preferences.HasKey(DoneKey) && Preferences.GetInt(DoneKey) == 1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            _present = false;
    }

    /// <summary>The popup closed for the first time: the tour is over.</summary>
    public void OnProfilePopUpCompletelyClosed()
    {
        if (_isTutorialDone)
            return;
        showLeaderBoardTutorial = true;
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
        _isTutorialDone = true;
        onTutorialDone?.Invoke();
    }

    public void OnLeaderboardButtonOpened()
    {
    }

    public void OnLeaderboardButtonClicked() => showLeaderBoardTutorial = false;
}
