using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range's first-visit hints: "drag to move" when the first level starts, "release to shoot" while the
/// crosshair is on a dummy. They disappear for good when the first level ends ("polygonTutorial").
/// </summary>
public class ShootingRangeOnBoarding : Behaviour
{
    public const string PrefKey = "polygonTutorial";

    public GameObject? parent;
    public GameObject? dragToMove;
    public GameObject? releaseToShoot;
    public bool isTutorialDone;

    protected override void Start() => isTutorialDone = Preferences.HasKey(PrefKey);

    public void OnLevelStart()
    {
        if (isTutorialDone)
            return;
        SetActive(parent, true);
        SetActive(dragToMove, true);
        SetActive(releaseToShoot, false);
    }

    public void OnEnemyAim()
    {
        if (isTutorialDone || (releaseToShoot && releaseToShoot!.activeSelf))
            return;
        SetActive(dragToMove, false);
        SetActive(releaseToShoot, true);
    }

    public void OnEnemyUnAim()
    {
        if (isTutorialDone || (dragToMove && dragToMove!.activeSelf))
            return;
        SetActive(releaseToShoot, false);
        SetActive(dragToMove, true);
    }

    public void FinishTutorial()
    {
        if (isTutorialDone)
            return;
        isTutorialDone = true;
        SetActive(parent, false);
        Preferences.SetInt(PrefKey, 1);
        Preferences.Save();
    }

    private static void SetActive(GameObject? go, bool state)
    {
        if (go)
            go!.SetActive(state);
    }
}
