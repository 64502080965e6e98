using System.Collections;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A persisted component whose writes are debounced: <see cref="SendRequest"/> waits
/// <see cref="SaveInterval"/> of real time and then writes once; changes during the wait ride on that write.
/// </summary>
public interface ISaveDataThrottled : ISaveData
{
    /// <summary>A write is waiting.</summary>
    bool HasRequestSent { get; set; }

    /// <summary>The wait before a pending write, made once and reused.</summary>
    WaitForSecondsRealtime SaveInterval { get; }

    /// <summary>The debounced save routine: the wait, then the write.</summary>
    IEnumerator SendRequest();
}
