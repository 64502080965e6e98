using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Marks an object with a designer-set unique id.</summary>
public sealed class UniqueBehaviour : Behaviour
{
    public static readonly Dictionary<string, UniqueBehaviour> AllGuids = [];

    [StaticReset]
    private static void ResetStatics()
    {
        AllGuids.Clear();
    }

    public string uniqueId = "";
}
