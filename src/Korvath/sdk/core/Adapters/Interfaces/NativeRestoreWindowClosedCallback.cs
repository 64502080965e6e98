namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Called once when a restore of store purchases ended.</summary>
public delegate void NativeRestoreWindowClosedCallback(bool success);
