using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// The showcase-currency pointer: when a drop zone lacks only its showcase currency, the camera shows where
/// that currency comes from, and once the player holds enough it shows the zone.
/// </summary>
public class CurrencyTutorialHandler : BaseTutorialHandler
{
    public List<CurrencyTutorialObjectsData> tutorialObjectsDatas = [];
    public Transform? currentTarget;
    public CurrencyTypes? currentType;

    private readonly Dictionary<CurrencyTypes, CurrencyTutorialObjectPair> _tutorialObjectsMap = [];
    private readonly WaitForSeconds _wait = new(1f);

    protected override void Awake()
    {
        for (int i = 0; i < tutorialObjectsDatas.Count; i++)
            if (tutorialObjectsDatas[i] is { } data)
                _tutorialObjectsMap.TryAdd(data.tutorialSteps, data.tutorialStepTypePair);
    }

    public void OnShowCaseRequested(CurrencyTypes type)
    {
        if (!_tutorialObjectsMap.TryGetValue(type, out CurrencyTutorialObjectPair? pair))
            return;
        StartCoroutine(Watch(type, pair));
        currentTarget = pair.cameraLookingObject;
        currentType = type;
        Transform? target = currentTarget;
        CoroutineExecuter.InvokeDelayed(this, 1.5f, () => LookAt(target, CameraBlendSeconds, Flash));
    }

    // Every second of game time: once the player holds what the zone still lacks, the showcase ends.
    private IEnumerator Watch(CurrencyTypes type, CurrencyTutorialObjectPair pair)
    {
        while (true)
        {
            if (CurrencyManager.HasCurrency(type, 1f))
            {
                OnShowCaseFinished(type);
                yield break;
            }
            yield return _wait;
        }
    }

    public void OnShowCaseFinished(CurrencyTypes type)
    {
        currentTarget = null;
        currentType = null;
        if (_tutorialObjectsMap.TryGetValue(type, out CurrencyTutorialObjectPair? pair) && pair.currencyDropZone is { } zone && zone)
            CoroutineExecuter.InvokeDelayed(this, 0.35f, () => LookAt(zone.transform, CameraBlendSeconds, null));
    }

    public void Flash()
    {
        if (currentType is { } type && _tutorialObjectsMap.TryGetValue(type, out CurrencyTutorialObjectPair? pair))
            FlashObjects(pair.highlightAddingObjects);
    }
}
