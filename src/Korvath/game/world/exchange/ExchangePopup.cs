using System.Collections;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>
/// The exchanger's popup: one row per trade, made once at creation from the trades in place then (the
/// remote "exchange_data" replaces the editor list when present); opening hides the rows and reveals them
/// one by one, 0.15 s apart.
/// </summary>
public class ExchangePopup : UIPopup, IRemoteSettable
{
    public const float RevealInterval = 0.15f;

    public List<ExchangeUIPart> exchangeUIParts = [];
    public ExchangeData? exchangeData;
    public Transform? exchangeUIPartParent;
    public ExchangeUIPart? exchangeUIPartPrefab;

    private WaitForSeconds? _reveal;

    /// <summary>Raised when the popup closes; the tutorial listens.</summary>
    public static event Action? OnExchangerShopClosed;

    [StaticReset]
    private static void ResetStatics()
    {
        OnExchangerShopClosed = null;
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteSoObject(ExchangeData.RemoteKey, out ExchangeData? remote) && remote is not null)
            exchangeData = remote;
    }

    public void InitUIParts()
    {
        exchangeUIParts.Clear();
        if (exchangeData is not { } data || exchangeUIPartPrefab is not { } template || !template)
            return;
        Transform parent = exchangeUIPartParent ? exchangeUIPartParent! : transform;
        for (int i = 0; i < data.exchangeParts.Count; i++)
        {
            ExchangeUIPart row = Instantiate(template, parent);
            // A template kept switched off gives switched-off copies: each row takes part in the layout below.
            row.gameObject.SetActive(true);
            exchangeUIParts.Add(row);
            row.Init(data.exchangeParts[i], i);
        }
        ForceRebuildLayout();
        for (int i = 0; i < exchangeUIParts.Count; i++)
            exchangeUIParts[i].gameObject.SetActive(false);
    }

    /// <summary>Lays the rows out now, with the body switched on for the moment it takes (a hidden body is not laid out).</summary>
    public void ForceRebuildLayout()
    {
        if (exchangeUIPartParent is not { } parent || !parent || parent.GetComponent<RectTransform>() is not { } rows)
            return;
        GameObject? body = jumpingContent;
        bool wasActive = body is not null && body && body.activeSelf;
        if (body is not null && body)
            body.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rows);
        if (body is not null && body && !wasActive)
            body.SetActive(false);
    }

    public override void Open()
    {
        if (isOpened)
            return;
        for (int i = 0; i < exchangeUIParts.Count; i++)
            exchangeUIParts[i].gameObject.SetActive(false);
        if (SoundManager.Instance is { } sound)
            sound.PlaySound(SoundType.ExChanger);
        base.Open();
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        base.Close();
        OnExchangerShopClosed?.Invoke();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        StartCoroutine(AnimateExchangeUiParts());
    }

    public IEnumerator AnimateExchangeUiParts()
    {
        WaitForSeconds wait = _reveal ??= new WaitForSeconds(RevealInterval);
        for (int i = 0; i < exchangeUIParts.Count; i++)
        {
            exchangeUIParts[i].gameObject.SetActive(true);
            exchangeUIParts[i].Open();
            yield return wait;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        LoadRemoteData();
        InitUIParts();
    }
}
