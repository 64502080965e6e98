using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Adapters;

/// <summary>
/// Base of every service adapter: a persistent singleton component with the initialisation bookkeeping and a
/// one-shot initialised callback (each subscriber is called at most once, when initialisation ends).
/// </summary>
public abstract class BaseAdapter<T> : MonoSingleton<T>, IAdapter
    where T : BaseAdapter<T>, new()
{
    private const string LogTag = "BrevantAdapter";

    private bool _isInitialized;
    private bool _isFinishedInitialization;
    private Action<bool, string?>? _onInitialized;
    private Action<Tag, float>? _onProgressChanged;

    public event Action<bool, string?> OnInitialized
    {
        add => _onInitialized += value;
        remove => _onInitialized -= value;
    }

    public event Action<Tag, float> OnProgressChanged
    {
        add => _onProgressChanged += value;
        remove => _onProgressChanged -= value;
    }

    public virtual int Order => 0;

    /// <summary>The last initialisation succeeded; false once the adapter's object is destroyed.</summary>
    public virtual bool IsInitialized
    {
        get => _isInitialized && !IsDestroyed;
        set => _isInitialized = value;
    }

    public virtual bool WaitForInitialize => false;

    public virtual bool IsFinishedInitialization
    {
        get => _isFinishedInitialization;
        set => _isFinishedInitialization = value;
    }

    /// <summary>Subscribes the given callbacks; after a successful initialisation it only warns.</summary>
    public virtual void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        if (IsInitialized)
        {
            BrevantLogger.LogWarning(typeof(T).Name + " is already initialized before", LogTag);
            return;
        }
        BrevantLogger.Log("Initialize is called " + typeof(T).Name, LogTag);
        if (onInitialized is not null)
            OnInitialized += onInitialized;
        if (onProgressChanged is not null)
            OnProgressChanged += onProgressChanged;
    }

    /// <summary>Ends initialisation: records the outcome, calls the initialised callbacks once and drops them.</summary>
    public void InvokeOnInitialized(bool success, string? message)
    {
        IsInitialized = success;
        IsFinishedInitialization = true;
        Action<bool, string?>? callbacks = _onInitialized;
        _onInitialized = null;
        callbacks?.Invoke(success, message);
    }

    /// <summary>Reports progress (0 to 1) under the adapter's tag; the callbacks are kept.</summary>
    public virtual void InvokeOnProgressChanged(Tag tag, float progress) => _onProgressChanged?.Invoke(tag, progress);
}
