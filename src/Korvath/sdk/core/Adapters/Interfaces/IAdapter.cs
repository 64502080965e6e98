using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>What the core's start-up needs of every service adapter: its order, its state and its initialisation.</summary>
public interface IAdapter
{
    /// <summary>Position in the start-up order, lower first.</summary>
    int Order { get; }

    /// <summary>The last initialisation succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Start-up waits for this adapter to finish before the next one starts.</summary>
    bool WaitForInitialize { get; }

    /// <summary>Initialisation has ended, successfully or not.</summary>
    bool IsFinishedInitialization { get; set; }

    event Action<bool, string?> OnInitialized;

    event Action<Tag, float> OnProgressChanged;

    void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged);
}
