namespace Korvath.Services.AppLovin;

/// <summary>The answer to <see cref="MaxSdk.InitializeSdk"/>.</summary>
public sealed class MaxSdkConfiguration(bool isSuccessfullyInitialized)
{
    public bool IsSuccessfullyInitialized { get; } = isSuccessfullyInitialized;
}
