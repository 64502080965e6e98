/*
 * Fills the Storage on the same object with a grid of slots cloned from the first currency's
 * template. CreateTower removes the previous tower, measures the distance between slots and clones
 * the template once per cell, adding each clone's transform to storage.slots. A clone then either
 * stays whole and becomes a stored item, or Strip reduces it to a bare transform. RemoveTower
 * drops slots and items together, while RemoveModels keeps the slots and empties them.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;

namespace OlvoStudio.ArcadeIdleSystem.Animations;

/// <summary>An editing tool (the engine destroys at the end of the frame, so the removed objects go then) that builds the slot tower of the storage on its object from the first accepted currency's template.</summary>
public sealed class SlotCreator : Behaviour
{
    /// <summary>Columns (x), layers (y) and rows (z).</summary>
    public Vector3 towerSizeByAmount = new(1f, 1f, 1f);
    /// <summary>
    /// Uses itemSize as the distance between slots in place of the size measured from the template.
    /// </summary>
    public bool useCustomSize;
    public Vector3 itemSize = Vector3.One;
    /// <summary>
    /// Clones carrying a ResourceItem keep their model and go into storage.items, so the tower
    /// starts stocked.
    /// </summary>
    public bool dontDestroyCreatedItemsModel;
    public bool addDebuggableGizmosToSlots;
    public Transform? slotParent;

    private GameObject? _creatingObject;

    public Storage? Storage => GetComponent<Storage>();

    public void CreateTower()
    {
        // Runs before the checks below, so the old tower goes even when no new one can be built.
        RemoveTower();
        Storage? storage = Storage;
        if (storage == null || storage.currencies.Count == 0 || storage.currencies[0].template is not { } template)
            return;
        _creatingObject = template;
        var parent = new GameObject("SlotParent");
        parent.transform.SetParent(transform, false);
        slotParent = parent.transform;

        Vector3 spacing = useCustomSize ? itemSize : Spacing(template);
        // The casts drop fractions, so 2.9 columns give 2. A size below 1 on any axis gives no
        // slots, only the empty parent.
        int columns = (int)towerSizeByAmount.X, layers = (int)towerSizeByAmount.Y, rows = (int)towerSizeByAmount.Z;
        // The nesting sets the order of storage.slots: layer by layer from the bottom, then by
        // column, then by row. In a tower of 2 by 2 by 2, slot (1,0,1) has index 3 and (0,1,0) has
        // index 4.
        for (int y = 0; y < layers; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                for (int z = 0; z < rows; z++)
                {
                    GameObject slot = Instantiate(template);
                    slot.transform.SetParent(slotParent, true);
                    slot.name = string.Format(CultureInfo.InvariantCulture, "Slot({0},{1},{2})", x, y, z);
                    slot.transform.localPosition = new Vector3(x * spacing.X, y * spacing.Y, z * spacing.Z);
                    storage.slots.Add(slot.transform);
                    if (dontDestroyCreatedItemsModel && slot.GetComponent<ResourceItem>() is { } item)
                        storage.items.Add(item);
                    else
                        Strip(slot);
                }
            }
        }
    }

    /// <summary>
    /// Distance between neighbouring slots. A ResourceItem gives its custom size or its model's
    /// bounds, multiplied by the clone's local scale: size (0.5, 0.2, 0.5) at scale 2 gives (1,
    /// 0.4, 1). Other templates use the bounds of the first renderer found, and a missing model or
    /// renderer falls back to one unit.
    /// </summary>
    private Vector3 Spacing(GameObject template)
    {
        if (template.GetComponent<ResourceItem>() is { } resource)
        {
            Vector3 size = resource.useCustomItemSize ? resource.itemSize : resource.model?.bounds.size ?? Vector3.One;
            // A throwaway clone, made only to read its local scale under this transform.
            GameObject probe = Instantiate(template);
            probe.transform.SetParent(transform, false);
            Vector3 scale = probe.transform.localScale;
            Destroy(probe);
            return size * scale;
        }
        Renderer? renderer = template.GetComponentInChildren<Renderer>();
        return renderer?.bounds.size ?? Vector3.One;
    }

    /// <summary>
    /// Removes children and components but leaves the Transform, because storage.slots refers to
    /// it.
    /// </summary>
    private static void Strip(GameObject slot)
    {
        for (int i = slot.transform.childCount - 1; i >= 0; i--)
            Destroy(slot.transform.GetChild(i).gameObject);
        Component[] components = slot.GetComponents<Component>();
        for (int i = components.Length - 1; i >= 0; i--)
        {
            if (components[i] is not Transform)
                Destroy(components[i]);
        }
    }

    public void RemoveTower()
    {
        Storage? storage = Storage;
        if (storage != null)
        {
            for (int i = 0; i < storage.slots.Count; i++)
            {
                if (storage.slots[i] != null)
                    Destroy(storage.slots[i].gameObject);
            }
            for (int i = 0; i < storage.items.Count; i++)
            {
                if (storage.items[i] != null)
                    Destroy(storage.items[i]);
            }
            // Cleared by hand because CreateTower refills both lists in the same call, before the
            // destroyed objects are gone.
            storage.slots.Clear();
            storage.items.Clear();
        }
        if (slotParent != null)
            Destroy(slotParent.gameObject);
        slotParent = null;
    }

    public void RemoveModels()
    {
        Storage? storage = Storage;
        if (storage == null)
            return;
        for (int i = 0; i < storage.slots.Count; i++)
        {
            if (storage.slots[i] != null)
                Strip(storage.slots[i].gameObject);
        }
        // The item components were on the stripped objects, so the list must not keep them.
        storage.items.Clear();
    }
}
