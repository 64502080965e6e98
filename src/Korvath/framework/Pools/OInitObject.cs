using Korvath.Engine;

namespace OlvoStudio.Pools;

/// <summary>One template of the older pool and how many copies it pre-creates.</summary>
public sealed class OInitObject
{
    /// <summary>Kept for old scenes; not read.</summary>
    public object? obj;

    public GameObject? gObject;

    /// <summary>Number of copies made at initialisation.</summary>
    public int time;
}
