namespace Korvath.Engine.Pooling;

/// <summary>
/// Keeps track of the shared collection pools (one per element type, created on first use) so the host
/// can empty them all between runs without knowing which generic types were used.
/// </summary>
internal static class PoolRegistry
{
    private static readonly object Gate = new();
    private static readonly List<Action> Clearers = new();

    internal static void Register(Action clear)
    {
        lock (Gate)
            Clearers.Add(clear);
    }

    /// <summary>Empties every shared collection pool (host reset).</summary>
    internal static void ResetForHost()
    {
        Action[] clearers;
        lock (Gate)
            clearers = Clearers.ToArray();
        for (int i = 0; i < clearers.Length; i++)
            clearers[i]();
    }
}
