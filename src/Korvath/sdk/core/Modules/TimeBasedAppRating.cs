/*
 * Counts play time frame by frame and asks AppRating for the prompt when the delay is reached.
 * Init loads the saved record and, if it shows no earlier prompt, starts Counting on the AppRating
 * object, which calls Tick once a frame. The count lives in memory only, so a run that stops at
 * 119 of 120 seconds starts again from 0.
 */
using System.Collections;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// Requests the rating prompt once, after <see cref="AppRatingConfig.ShowDelayTime"/> seconds of scaled
/// play in one run; the saved record then stops every later run from counting.
/// </summary>
public class TimeBasedAppRating : ISave<AppRatingSaveData>
{
    public const string PreferenceKey = "app_rating";

    private AppRatingConfig _config = new();
    private AppRating? _appRating;
    private float _playedTime;
    private bool _fired;

    public AppRatingSaveData PersistData { get; set; } = new();

    /// <summary>Scaled seconds counted so far in this run.</summary>
    public float PlayedTime => _playedTime;

    public void Init(AppRating appRating, AppRatingConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _appRating = appRating;
        if (!config.IsEnabled)
            return;
        // Must come before the didShown test, which would otherwise read the blank record and
        // count again in every run.
        LoadData();
        if (!PersistData.didShown && appRating != null)
            appRating.StartCoroutine(Counting());
    }

    public void LoadData() => PersistData = PlayerPrefUtils.LoadData<AppRatingSaveData>(PreferenceKey) ?? new AppRatingSaveData();

    public void SaveData()
    {
        if (PersistData is null)
            return;
        PersistData.lastShownDate = Utils.NowToBinaryString;
        PlayerPrefUtils.SaveData(PreferenceKey, PersistData);
    }

    public void ShowRatingPopup()
    {
        if (!_config.IsEnabled)
        {
            BrevantLogger.LogWarning("App ratings is not enabled from config!", AppRating.LogTag);
            return;
        }
        if (PersistData.didShown)
        {
            BrevantLogger.LogWarning("App rating has been shown before!", AppRating.LogTag);
            return;
        }
        _appRating?.ShowRatingPopup();
    }

    /// <summary>
    /// Counting already calls this each frame; a second call in the same frame would add the same
    /// deltaTime twice.
    /// </summary>
    public void Tick()
    {
        if (!PersistData.didShown)
            CheckTimer();
    }

    public void CheckTimer()
    {
        _playedTime += Time.deltaTime;
        if (_fired || _playedTime < _config.ShowDelayTime)
            return;
        _fired = true;
        _playedTime = 0f;
        // The prompt comes before didShown is set, because ShowRatingPopup refuses once it is
        // true. The record is then saved whatever the review flow reports, as that flow runs in
        // its own coroutine.
        ShowRatingPopup();
        PersistData.didShown = true;
        SaveData();
    }

    private IEnumerator Counting()
    {
        // Setting didShown in CheckTimer also ends this loop.
        while (!PersistData.didShown)
        {
            Tick();
            yield return null;
        }
    }
}
