namespace BrevantSDK.Core.Utilities;

/// <summary>
/// Base of the SDK's plain-object services that need no scene object (session and diagnostic utilities,
/// consent service, remote debugger): one instance per process, built on first use, thread-safe.
/// </summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly Lazy<T> LInstance;

    static Singleton()
    {
        LInstance = new Lazy<T>(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static T Instance => LInstance.Value;
}
