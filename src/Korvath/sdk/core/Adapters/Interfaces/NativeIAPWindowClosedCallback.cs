namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Called once when the store's purchase window closed.</summary>
public delegate void NativeIAPWindowClosedCallback();
