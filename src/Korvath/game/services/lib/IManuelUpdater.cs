using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A component whose per-frame work is a routine that runs only while it is switched on.</summary>
public interface IManuelUpdater
{
    bool IsWorking { get; set; }

    Coroutine? ManuelUpdateCor { get; set; }

    /// <summary>A new per-frame routine, not yet started.</summary>
    IEnumerator ManuelUpdate();
}
