using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The short guided tour of the profile: started when the HUD profile button first shows, it lifts the button
/// out of a dim with the hub's object spotlight and taps at it with the hub's hand, then lights the name field
/// of the popup, and ends at the first closing of the popup; the leaderboard button (which waits for the tour)
/// is lit the same way once it slides in. Runs once per device: done once
/// "is_profile_tutorial_done" is 1, and counted as done in a scene that has no tour at all.
/// </summary>
public sealed class ProfileTutorialController : Singleton<ProfileTutorialController>
{
    public const string DoneKey = "is_profile_tutorial_done";

    private static bool _isTutorialDone;
    private static bool _present;

    public RectTransform? profilePart;
    public Vector2 profilePartClickPos;
    public RectTransform? profileNamePart;
    public Vector2 profileNamePartHandPos;
    public RectTransform? leaderboardButtonPart;
    public Vector2 leaderBoardButtonPos;

    public bool showLeaderBoardTutorial;

    private readonly List<HardTutorialEventTypes> _hardTutorialEvents = [];

    public static event Action? onTutorialDone;

    [StaticReset]
    private static void ResetStatics()
    {
        _isTutorialDone = false;
        _present = false;
        onTutorialDone = null;
    }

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

    /// <summary>The profile button has opened: light it and tap at it.</summary>
    public void StartTutorial()
    {
        if (_isTutorialDone)
            return;
        ObjectSpotLight(true, profilePart);
        Hand(true, profilePart, profilePartClickPos, mirror: false);
    }

    /// <summary>The popup is opening.</summary>
    public void OnProfileButtonClick()
    {
        if (_isTutorialDone)
            return;
        Report(HardTutorialEventTypes.Profile_Clk);
        ObjectSpotLight(false, null);
        Hand(false, null, default, mirror: false);
    }

    public void OnProfilePopUpCompletelyOpened()
    {
        if (_isTutorialDone)
            return;
        SpotLight(true, profileNamePart);
        Hand(true, profileNamePart, profileNamePartHandPos, mirror: false);
    }

    public void OnProfileNameSet()
    {
        if (_isTutorialDone)
            return;
        Report(HardTutorialEventTypes.Name_Entered);
        SpotLight(false, null);
        Hand(false, null, default, mirror: false);
    }

    /// <summary>The popup closed for the first time: the tour is over, named or not.</summary>
    public void OnProfilePopUpCompletelyClosed()
    {
        if (_isTutorialDone)
            return;
        // Closed some other way while the name field was lit: the dim and its touch blockers go with the popup.
        SpotLight(false, null);
        Hand(false, null, default, mirror: false);
        showLeaderBoardTutorial = true;
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
        _isTutorialDone = true;
        onTutorialDone?.Invoke();
    }

    public void OnLeaderboardButtonOpened()
    {
        if (!showLeaderBoardTutorial)
            return;
        ObjectSpotLight(true, leaderboardButtonPart);
        Hand(true, leaderboardButtonPart, leaderBoardButtonPos, mirror: true);
    }

    public void OnLeaderboardButtonClicked()
    {
        if (!showLeaderBoardTutorial)
            return;
        Report(HardTutorialEventTypes.Rank_Clk);
        showLeaderBoardTutorial = false;
        ObjectSpotLight(false, null);
        Hand(false, null, default, mirror: false);
    }

    // The guides live on the HUD hub: the object spotlight, the screen spotlight and the tapping hand.
    private static GameUIManager? Hub => GameUIManager.Instance is { } ui && ui ? ui : null;

    private static void ObjectSpotLight(bool state, RectTransform? part)
    {
        if (Hub?.uiObjectSpotLighter is { } spot && spot)
            spot.SetSpotLight(state, part is { } p && p ? p.gameObject : null);
    }

    private static void SpotLight(bool state, RectTransform? part)
    {
        if (Hub?.uiSpotLighter is { } spot && spot)
            spot.SetSpotLight(state, part);
    }

    /// <summary>The hand beside <paramref name="part"/>, <paramref name="offset"/> canvas units from its middle (so as near it on any window).</summary>
    private static void Hand(bool state, RectTransform? part, Vector2 offset, bool mirror)
    {
        if (Hub?.uiHandOnBoarding is not { } hand || !hand)
            return;
        Vector3? at = null;
        if (state && part is { } p && p)
        {
            float scale = p.GetComponentInParent<Canvas>() is { } canvas ? canvas.scaleFactor : 1f;
            at = p.transform.position + new Vector3(offset.X * scale, offset.Y * scale, 0f);
        }
        hand.SetHand(state, at, mirror);
    }

    /// <summary>The steps reported in this run (each once).</summary>
    public IReadOnlyList<HardTutorialEventTypes> ReportedSteps => _hardTutorialEvents;

    private void Report(HardTutorialEventTypes step)
    {
        if (_hardTutorialEvents.Contains(step))
            return;
        _hardTutorialEvents.Add(step);
        AnalyticsManager.Instance?.SendHardTutorialEvent(step);
    }
}
