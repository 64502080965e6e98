using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The short guided tour of the profile: started when the HUD profile button first shows, it points at the
/// button, then at the name field of the popup, and ends at the first closing of the popup; the leaderboard
/// button (which waits for the tour) is pointed at once it slides in. Runs once per device: done once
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

    /// <summary>The highlight and the tap hand the tour moves around.</summary>
    public TourPointer? pointer;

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

    /// <summary>The profile button has opened: point at it.</summary>
    public void StartTutorial()
    {
        if (_isTutorialDone)
            return;
        pointer?.Show(profilePart, profilePartClickPos, mirrored: false, rectangle: false);
    }

    /// <summary>The popup is opening.</summary>
    public void OnProfileButtonClick()
    {
        if (_isTutorialDone)
            return;
        Report(HardTutorialEventTypes.Profile_Clk);
        pointer?.Hide();
    }

    public void OnProfilePopUpCompletelyOpened()
    {
        if (_isTutorialDone)
            return;
        pointer?.Show(profileNamePart, profileNamePartHandPos, mirrored: false, rectangle: true);
    }

    public void OnProfileNameSet()
    {
        if (_isTutorialDone)
            return;
        Report(HardTutorialEventTypes.Name_Entered);
        pointer?.Hide();
    }

    /// <summary>The popup closed for the first time: the tour is over, named or not.</summary>
    public void OnProfilePopUpCompletelyClosed()
    {
        if (_isTutorialDone)
            return;
        pointer?.Hide();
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
        pointer?.Show(leaderboardButtonPart, leaderBoardButtonPos, mirrored: true, rectangle: false);
    }

    public void OnLeaderboardButtonClicked()
    {
        if (!showLeaderBoardTutorial)
            return;
        Report(HardTutorialEventTypes.Rank_Clk);
        showLeaderBoardTutorial = false;
        pointer?.Hide();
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

/// <summary>
/// The tour's pointer: a highlight over the element in question (its own size when it is a rectangle, a
/// square around its middle otherwise) and a tapping hand beside it (offset in canvas units), mirrored for elements on the left edge.
/// </summary>
public sealed class TourPointer : Behaviour
{
    public RectTransform? spotlight;
    public RectTransform? hand;

    /// <summary>Side of the highlight around an element that is not shown as a rectangle.</summary>
    public float objectSize = 220f;

    public RectTransform? Target { get; private set; }

    public bool IsShown => spotlight is { } s && s && s.gameObject.activeSelf;

    public void Show(RectTransform? target, Vector2 handOffset, bool mirrored, bool rectangle)
    {
        Target = target;
        if (target is null || !target)
        {
            Hide();
            return;
        }
        Vector3 centre = target.transform.position;
        if (spotlight)
        {
            spotlight!.gameObject.SetActive(true);
            spotlight.transform.position = centre;
            spotlight.sizeDelta = rectangle ? target.rect.size + new Vector2(24f, 24f) : new Vector2(objectSize, objectSize);
        }
        if (hand)
        {
            hand!.gameObject.SetActive(true);
            // The offset is in canvas units: on a smaller window the hand stays as near the element.
            float scale = hand.GetComponentInParent<Canvas>() is { } canvas ? canvas.scaleFactor : 1f;
            hand.transform.position = centre + new Vector3(handOffset.X * scale, handOffset.Y * scale, 0f);
            hand.transform.localScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
        }
    }

    public void Hide()
    {
        Target = null;
        if (spotlight)
            spotlight!.gameObject.SetActive(false);
        if (hand)
            hand!.gameObject.SetActive(false);
    }
}
