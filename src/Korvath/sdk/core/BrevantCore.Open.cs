using System.Collections;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>The open request with its attempts and cache, the repeating health check, and the SDK identity.</summary>
public sealed partial class BrevantCore
{
    private string _brevantId = "";
    private string _clientId = "";
    private IdDatabase? _idDatabase;
    private bool _isIdDatabaseLoaded;
    private bool _useClientIdForBackend;
    private HealthResponse? _healthResponse;
    private bool _isCircuitBreakerEnabled;
    private OpenResponse? _cachedOpenResponse;
    private OpenResponse _openResponse = OpenResponse.New();
    private bool _isOpenRequestWaiting;
    private bool _isOpenRequestSuccess;
    private WaitForSeconds? _openRetryDelay;

    /// <summary>True while the last health answer said the backend is unwell: the batch retry then holds its sends.</summary>
    public bool IsCircuitBreakerEnabled => _isCircuitBreakerEnabled;

    /// <summary>The last good health answer.</summary>
    public HealthResponse? HealthResponse => _healthResponse;

    /// <summary>True while an open request is in flight and start-up may wait for it.</summary>
    public bool IsOpenRequestWaiting => _isOpenRequestWaiting;

    /// <summary>True once an open answer was accepted.</summary>
    public bool IsOpenRequestSuccess => _isOpenRequestSuccess;

    /// <summary>True when the client id stands in for the backend id.</summary>
    public bool UseClientIdForBackend => _useClientIdForBackend;

    public bool IsBrevantIdFromRemote => _openResponse is not null && !string.IsNullOrEmpty(_openResponse.brevantId);

    private IdDatabase IdDatabaseRecord
    {
        get
        {
            LoadIdDatabaseIfNeeded();
            return _idDatabase ??= new IdDatabase();
        }
    }

    public void RequestAppOpen()
    {
        StartCoroutine(SendAppOpenRequest());
        BrevantLogger.Log("AdvertisementId: " + AdvertisementId);
    }

    /// <summary>Up to the settings' number of open attempts, the settings' delay apart; see the class notes on waiting.</summary>
    public IEnumerator SendAppOpenRequest()
    {
        var payload = new UserPayload();
        payload.brevantId = BrevantId;
        payload.clientId = ClientId;

        try
        {
            _cachedOpenResponse = FileUtils.IsFileExists(FileType.OpenResponseCache)
                ? FileUtils.ReadFromFile<OpenResponse>(FileType.OpenResponseCache)
                : null;
        }
        catch (Exception e)
        {
            BrevantLogger.LogError(e.Message);
            _cachedOpenResponse = null;
        }

        var settings = BrevantSettings.Instance;
        int maxAttempts = settings?.openMaxRetryAttempts ?? 5;
        _openRetryDelay ??= new WaitForSeconds(settings?.openRetryDelaySeconds ?? 2);
        int attempt = 0;
        bool accepted = false;
        while (true)
        {
            if (attempt >= maxAttempts || accepted)
            {
                if (!accepted && attempt >= maxAttempts)
                    BrevantLogger.Log("Failed to send open request after retries.");
                _isOpenRequestWaiting = false;
                yield break;
            }

            _isOpenRequestWaiting = true;
            Request request = Request.New(RequestType.UserOpen, payload, "POST");
            yield return BrevantAPI.RequestWithResponse<OpenResponse>(
                request,
                response =>
                {
                    if (response.ResponseCode == 204 && _cachedOpenResponse is not null)
                    {
                        SendCustomEvent("hashed_open_response", -1, "", 0, null);
                        _openResponse = _cachedOpenResponse;
                        accepted = true;
                    }
                    else if (response.ResponseCode == 200 && response.data is not null)
                    {
                        _openResponse = response.data;
                        accepted = true;
                        if (_openResponse.settings is null)
                            BrevantLogger.LogWarning("Open response carries no readable settings: the default app settings are used.");
                    }
                    if (accepted)
                    {
                        _isOpenRequestSuccess = true;
                        if (!string.IsNullOrEmpty(_openResponse.brevantId))
                        {
                            UpdateBrevantId(_openResponse.brevantId, true);
                            _isOpenRequestWaiting = false;
                        }
                    }
                },
                response =>
                {
                    BrevantAPI.LogFailure("App open failed with message: " + response.Message);
                    // Without a backend nothing could ever send it: there is nothing to queue.
                    if (!accepted && BrevantAPI.IsBackendConfigured)
                        EnqueueRequest(request);
                    _isOpenRequestWaiting = false;
                });

            BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Open respond: {0}", _openResponse));
            if (!accepted)
            {
                attempt++;
                if (attempt < maxAttempts)
                    yield return _openRetryDelay;
            }
        }
    }

    /// <summary>
    /// Writes the open response in use to the cache file, but only when an answer was accepted in this run:
    /// a start without one (offline, refused, timed out) keeps the cache of the last good answer instead of
    /// overwriting it with the defaults it started from.
    /// </summary>
    public void SaveOpenResponseCache()
    {
        if (!_isOpenRequestSuccess)
        {
            BrevantLogger.Log("No open answer in this run: the cached open response is kept.");
            return;
        }
        FileUtils.SaveToFile(FileType.OpenResponseCache, _openResponse);
    }

    /// <summary>Asks the backend's health endpoint; an answer other than 200 opens the circuit breaker, a 200 closes it.</summary>
    public void CheckApiHealth()
    {
        var request = Request.New(RequestType.Health, new BasePayload(), "GET");
        StartCoroutine(BrevantAPI.RequestWithResponse<HealthResponse>(
            request,
            response =>
            {
                if (response.ResponseCode == 200)
                {
                    _isCircuitBreakerEnabled = false;
                    if (response.data is not null)
                        _healthResponse = response.data;
                }
                else
                {
                    _isCircuitBreakerEnabled = true;
                }
            },
            response => BrevantAPI.LogFailure(response.ToString())));
    }

    public void LoadIdDatabaseIfNeeded()
    {
        if (_isIdDatabaseLoaded)
            return;
        try
        {
            // A damaged file is kept aside and an unreadable one left alone, never replaced unseen.
            _idDatabase ??= FileUtils.ReadRecord<IdDatabase>(FileType.BrevantId);
            _idDatabase ??= new IdDatabase();
            BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loaded id database\n{0}", _idDatabase));
        }
        catch (Exception e)
        {
            BrevantLogger.LogWarning(e.Message);
            _idDatabase ??= new IdDatabase();
        }
        finally
        {
            _isIdDatabaseLoaded = true;
        }
    }

    /// <summary>The backend user id; before the SDK is ready it may still be empty on a first run.</summary>
    public string BrevantId
    {
        get
        {
            if (!string.IsNullOrEmpty(_brevantId))
                return _brevantId;
            LoadIdDatabaseIfNeeded();
            if (!string.IsNullOrEmpty(_idDatabase!.brevantId))
                _brevantId = _idDatabase.brevantId;
            else if (_isReady)
                UseClientIdForBrevantId();
            return _brevantId;
        }

        // Tests and tools pin an id without touching the id file.
        internal set => _brevantId = value ?? "";
    }

    /// <summary>The device-local client id: a ULID made once per installation and kept in the id file.</summary>
    public string ClientId
    {
        get
        {
            if (!string.IsNullOrEmpty(_clientId))
                return _clientId;
            LoadIdDatabaseIfNeeded();
            if (string.IsNullOrEmpty(_idDatabase!.clientId))
            {
                isFirstOpen = true;
                UpdateClientId(UlidGenerator.NewUlid(), false);
                FileUtils.SaveToFile(FileType.BrevantId, _idDatabase);
            }
            else
            {
                _clientId = _idDatabase.clientId;
            }
            return _clientId;
        }

        internal set => _clientId = value ?? "";
    }

    public void UpdateBrevantId(string newId, bool writeFile)
    {
        _brevantId = newId ?? "";
        IdDatabaseRecord.brevantId = _brevantId;
        KeychainUtils.SaveValue(KeyBrevantId, _brevantId);
        if (writeFile)
            SaveIdFile();
    }

    public void UpdateClientId(string newId, bool writeFile)
    {
        _clientId = newId ?? "";
        IdDatabaseRecord.clientId = _clientId;
        if (writeFile)
            SaveIdFile();
    }

    public void UseClientIdForBrevantId()
    {
        if (_useClientIdForBackend)
            return;
        _useClientIdForBackend = true;
        UpdateBrevantId(ClientId, false);
        SaveIdFile();
        BrevantLogger.LogAlways("`ClientId` is being used for `BrevantId`", BrevantLogType.Warning);
    }

    private void SaveIdFile()
    {
        try
        {
            FileUtils.SaveToFile(FileType.BrevantId, IdDatabaseRecord);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }
}
