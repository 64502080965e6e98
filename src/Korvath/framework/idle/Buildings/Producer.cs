/*
 * Runs timed production: Update checks its conditions, Tick adds frame time to one timer, and a
 * full cycle starts the GenerateResource coroutine, which makes items through NewItem and hands
 * them to the output storage. Crafter shares that timer and NewItem but also needs input, and its
 * coroutine uses up one input item for each product. UpdateData passes currency and capacity from
 * the saved record to the storages, on the first frame and again after a level upgrade. The timer
 * does not wait for the coroutine, so a short cycle can start a new run while an earlier one is
 * still moving items.
 */
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>A building that puts out resource items on a timer while its output storage has room.</summary>
public class Producer : Building
{
    public OutputStorage? outputStorage;
    public Transform? resourcesSpawnPoint;
    public float jumpDuration = 0.25f;
    private float _timer;

    /// <summary>Items this producer has put out.</summary>
    public int ProducedCount { get; protected set; }

    public virtual ProduceItem? ProduceItem => buildingItem?.produceItem;

    /// <summary>
    /// When this turns false the timer stops but is not cleared, so the cycle later resumes where
    /// it was.
    /// </summary>
    public bool CanProduce => CurrentState > State.OpenAnimating && outputStorage != null && !outputStorage.IsFull;

    /// <summary>How far the running cycle has come, 0 to 1.</summary>
    public float ProduceProgress => Math.Clamp(_timer / Math.Max(1e-4f, persistData?.produceDuration ?? 1f), 0f, 1f);

    protected override void FirstFrame() => UpdateData();

    protected override void Update()
    {
        if (CanProduce)
            Tick();
    }

    public void Tick()
    {
        // A timer of exactly zero means a new cycle, so its first tick reports Started and later
        // ones Working.
        CurrentState = _timer == 0f ? State.Started : State.Working;
        _timer += Time.deltaTime;
        float duration = persistData?.produceDuration ?? 1f;
        if (_timer >= duration)
        {
            // Set to exactly zero for the Started test above; a 1 s cycle that ends at 1.02
            // carries nothing over.
            _timer = 0f;
            StartCoroutine(GenerateResource(jumpDuration, ProduceItem?.amount ?? 1));
        }
    }

    public virtual IEnumerator GenerateResource(float duration, int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            // Checked before each item because room can run out between yields: amount 3 with room
            // for 2 puts out two and still ends as Finished.
            if (outputStorage == null || outputStorage.IsFull)
                break;
            ResourceItem? item = NewItem();
            if (item == null)
                yield break;
            CurrentState = State.Working;
            yield return outputStorage.AddItem(item, duration, produceMethod);
        }
        CurrentState = State.Finished;
    }

    /// <summary>One item put out at once.</summary>
    public void GenerateResource()
    {
        if (outputStorage == null || outputStorage.IsFull)
            return;
        if (NewItem() is { } item)
            StartCoroutine(outputStorage.AddItem(item, jumpDuration, produceMethod));
    }

    /// <summary>
    /// Places the item at the spawn point, or at the building when none is set, and counts it
    /// before a storage has taken it. Without a configured product it returns null and counts
    /// nothing.
    /// </summary>
    protected ResourceItem? NewItem()
    {
        ResourceItem? template = ProduceItem?.yieldResource;
        if (template == null)
            return null;
        Transform at = resourcesSpawnPoint ?? transform;
        ResourceItem item = Storage.Spawn(template, at.position);
        item.transform.SetParent(at, true);
        item.transform.localPosition = System.Numerics.Vector3.Zero;
        ProducedCount++;
        return item;
    }

    public virtual void UpdateData()
    {
        if (outputStorage != null && ProduceItem?.yieldResource?.currency is { } currency && persistData is { } record)
            outputStorage.SetFields(currency, record.outputCapacity);
    }

    public override void OnBuildingLevelUpgrade(object? payload) => UpdateData();
}

/// <summary>A producer that turns input items into output items while its wait zone is manned (when it must be).</summary>
public class Crafter : Producer
{
    public InputStorage? inputStorage;
    public Transform? craftingPoint;
    public Transform? exitPoint;

    public bool HasInputResources => inputStorage != null && inputStorage.items.Count > 0;

    /// <summary>
    /// Switching to the craft item here makes the inherited Tick, NewItem and UpdateData work with
    /// the crafted product.
    /// </summary>
    public override ProduceItem? ProduceItem => buildingItem?.craftItem;

    protected override void Update()
    {
        // The wait zone holds production back only when it is both mandatory and set.
        if (CanProduce && HasInputResources && (!hasMandatoryWaitZone || waitZone == null || IsMantadoryWaitZoneFilled))
            Tick();
    }

    public override IEnumerator GenerateResource(float duration, int amount)
    {
        // Nothing is taken in that could not be put out: a full output keeps the input where it is.
        if (outputStorage == null || outputStorage.IsFull)
            yield break;
        ResourceItem? input = inputStorage?.TakeLastItem(null, 1f, 0.2f);
        if (input == null)
            yield break;
        CurrentState = State.Working;
        // Each leg gets half the cycle: 2 s gives 1 s to the crafting point and 1 s to the exit.
        // The transfer into storage adds its own duration on top.
        float half = (persistData?.produceDuration ?? buildingItem?.produceDuration ?? 1f) * 0.5f;
        if (craftingPoint != null)
        {
            Tween toPoint = ItemAnimation.ApplyProduceMethod(input.transform, craftingPoint.position, half, produceMethod, autoRotate: false);
            // The null test ends the wait if the item is destroyed while it moves.
            while (toPoint.IsActive() && input != null)
                yield return null;
        }
        if (input != null)
            ResourceItem.ReleaseItem(input);
        if (outputStorage.IsFull)
            yield break;
        ResourceItem? item = NewItem();
        if (item == null)
            yield break;
        if (exitPoint != null)
        {
            Tween toExit = ItemAnimation.ApplyProduceMethod(item.transform, exitPoint.localPosition, half, produceMethod, autoRotate: false);
            while (toExit.IsActive() && item != null)
                yield return null;
            // A product lost on its way must not reach AddItem.
            if (item == null)
                yield break;
        }
        yield return outputStorage.AddItem(item, duration, produceMethod);
        CurrentState = State.Finished;
    }

    public override void UpdateData()
    {
        // The base call sets up the output side; the input storage then takes the recipe's
        // resource and its own capacity from the record.
        base.UpdateData();
        if (inputStorage != null && buildingItem?.craftItem.resource?.currency is { } input && persistData is { } record)
            inputStorage.SetFields(input, record.inputCapacity);
    }
}
