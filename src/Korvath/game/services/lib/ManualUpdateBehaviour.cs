using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of components whose per-frame work (<see cref="OnManuelUpdate"/>) runs only while switched on with
/// <see cref="SetUpdate"/>: an idle one costs nothing per frame. Switching on calls the work once at once
/// and then once per frame; disabling the component switches it off.
/// </summary>
public abstract class ManualUpdateBehaviour : Behaviour, IManuelUpdater
{
    public virtual bool IsWorking { get; set; }

    /// <summary>The last started routine; kept after it is stopped.</summary>
    public virtual Coroutine? ManuelUpdateCor { get; set; }

    /// <summary>Switches the per-frame work on or off; the same state again changes nothing.</summary>
    public void SetUpdate(bool state)
    {
        if (state == IsWorking)
            return;
        IsWorking = state;
        if (state)
            ManuelUpdateCor = StartCoroutine(ManuelUpdate());
        else if (ManuelUpdateCor is not null)
            StopCoroutine(ManuelUpdateCor);
    }

    public virtual IEnumerator ManuelUpdate()
    {
        while (IsWorking)
        {
            OnManuelUpdate();
            yield return null;
        }
    }

    /// <summary>The per-frame work.</summary>
    public abstract void OnManuelUpdate();

    protected override void OnDisable()
    {
        if (!IsWorking)
            return;
        IsWorking = false;
        if (ManuelUpdateCor is not null)
            StopCoroutine(ManuelUpdateCor);
    }
}
