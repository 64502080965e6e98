/*
 * Switches a stage's objects on or off in step with its state and finally destroys them.
 * SetObjects and DestroyObjects spread the work through coroutines while the stage is active, and
 * otherwise do it at once in a loop. _currentState1 drops repeated requests, and _destroyed blocks
 * further switching through SetObjects once removal has begun.
 */
using System.Collections;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// One stage's scene objects. They are switched a couple of frames apart, and removed one every 0.1 s once
/// the stage is cleared (kept, switched off, when the game has an end game), so no single frame does it all.
/// </summary>
public class Stage : Behaviour
{
    public const float DestroyIntervalSeconds = 0.1f;

    public NonUpgradeableData? boss;
    public List<GameObject> objects = [];

    private bool _destroyed;
    /// <summary>
    /// Starts false, so a first SetObjects(false) changes nothing.
    /// </summary>
    private bool _currentState1;
    private Coroutine? _setObjs;
    private readonly WaitForEndOfFrame _waitForEndOfFrame = new();
    private readonly WaitForSeconds _destroyWait = new(DestroyIntervalSeconds);

    public bool ObjectsDestroyed => _destroyed;

    public void SetObjects(bool state)
    {
        if (state == _currentState1 || _destroyed)
            return;
        _currentState1 = state;
        // A half-finished switch must stop first, or the two routines would set objects to
        // opposite states.
        if (_setObjs is not null)
            StopCoroutine(_setObjs);
        _setObjs = isActiveAndEnabled ? StartCoroutine(SetObjectsRoutine(state)) : null;
        if (_setObjs is null)
            SetObjectInstantly(state);
    }

    public void DestroyObjects()
    {
        if (StageController.HasEndGame)
        {
            SetObjects(false);
            return;
        }
        if (_destroyed)
            return;
        // Set before the first removal, so a second call or a SetObjects during the routine
        // returns early.
        _destroyed = true;
        if (isActiveAndEnabled)
        {
            StartCoroutine(DestroyRoutine());
            return;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i])
                Destroy(objects[i]);
        }
        objects.Clear();
    }

    public void SetObjectInstantly(bool state)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i])
                objects[i].SetActive(state);
        }
    }

    private IEnumerator SetObjectsRoutine(bool state)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            // Destroyed or empty entries are skipped without spending the two frames.
            if (!objects[i])
                continue;
            objects[i].SetActive(state);
            yield return _waitForEndOfFrame;
            yield return _waitForEndOfFrame;
        }
        _setObjs = null;
    }

    private IEnumerator DestroyRoutine()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i])
                continue;
            Destroy(objects[i]);
            yield return _destroyWait;
        }
        objects.Clear();
    }
}
