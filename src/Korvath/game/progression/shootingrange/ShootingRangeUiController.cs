/*
 * Connects the range's buttons and screen requests to its panels and to the current
 * ShootingRangeManager, and places head-shot texts on the range canvas. The next-step and
 * try-again handlers close their own panel and then ask the manager to start the range, while
 * leaving closes both panels and the range from inside the ad callback. Panel references are
 * tested before use, so one left unassigned in the scene is skipped and the rest of the call still
 * runs.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The range's screens: the result panels, the level HUD, the off-screen arrows and the head-shot texts.</summary>
public class ShootingRangeUiController : Behaviour
{
    public StepPanelController? successPanelController;
    public StepPanelController? failPanelController;
    public InGameShootingRangeUiController? inGameShootingRangeUiController;
    public ShootingRangeIndicatorController? shootingRangeIndicatorController;
    public RectTransform? rectTransform;
    public HeadShotTextFeedBack? headShotText;

    /// <summary>Head-shot texts made so far (read by tests).</summary>
    public int HeadShotTextsShown { get; private set; }

    /// <summary>A head-shot text under the range canvas at the screen point of <paramref name="position"/>.</summary>
    public void ShowHsText(Vector3 position)
    {
        if (!headShotText || !rectTransform)
            return;
        HeadShotTextFeedBack text = Instantiate(headShotText!, rectTransform!.transform, false);
        // The copy is activated by hand, so the template itself may stay inactive in the scene.
        text.gameObject.SetActive(true);
        RectTransform rect = RectTransform.Of(text.gameObject);
        Vector2 local = GetUIPositionFromWorld(position);
        rect.anchoredPosition = local;
        // Sets the depth to 0 and keeps the X and Y that the anchored position has just produced.
        rect.transform.localPosition = new Vector3(rect.transform.localPosition.X, rect.transform.localPosition.Y, 0f);
        HeadShotTextsShown++;
        text.Init();
    }

    /// <summary>World point to the local point of <see cref="rectTransform"/> through the main camera.</summary>
    public Vector2 GetUIPositionFromWorld(Vector3 position)
    {
        // Camera.main is used only when there is no live camera manager. A live manager without a
        // main camera does not fall back to it, and the method then returns Vector2.Zero.
        Camera? camera = CameraManager.Instance is { } cameras && cameras ? cameras.MainCamera : Camera.main;
        if (!camera || !rectTransform)
            return Vector2.Zero;
        Vector3 screen = camera!.WorldToScreenPoint(position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform!, new Vector2(screen.X, screen.Y), null, out Vector2 local);
        return local;
    }

    public void OnGoNextStepButtonClicked()
    {
        if (successPanelController)
            successPanelController!.Close();
        ShootingRangeManager.Current?.StartRangeByButtons();
    }

    public void OnTryAgainButtonClicked()
    {
        if (failPanelController)
            failPanelController!.Close();
        ShootingRangeManager.Current?.StartRangeByButtons();
    }

    /// <summary>
    /// The callback ignores its argument, so the range closes whatever result the ad reports. Both
    /// panels are closed because the handler does not know which of them is open.
    /// </summary>
    public void OnLeaveRangeButtonClicked() => _Game.Scripts.Scripts_Korvath.Managers.AdsManager.ShowInterstitialAd(_ =>
    {
        if (successPanelController)
            successPanelController!.Close();
        if (failPanelController)
            failPanelController!.Close();
        ShootingRangeManager.Current?.CloseRange();
    });

    public void OpenCountDown()
    {
        if (inGameShootingRangeUiController)
            inGameShootingRangeUiController!.SetCountDown();
    }

    public void OpenStepPanel()
    {
        if (successPanelController)
            successPanelController!.Open();
    }

    public void CloseAllPanels()
    {
        if (successPanelController)
            successPanelController!.Close();
        if (failPanelController)
            failPanelController!.Close();
    }
}
