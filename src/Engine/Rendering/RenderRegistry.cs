/*
 * Keeps one static list per kind of drawable and exposes each as a live read-only view. Apart from
 * cameras, every item stores its own list position, which AddIndexed sets and RemoveIndexed uses
 * to remove it without a search. An item's index and its slot must therefore change together, and
 * -1 means not listed.
 */
using Korvath.Engine.Cameras;

namespace Korvath.Engine.Rendering;

/// <summary>
/// What the backend draws: renderers, lights, particle systems, trails and cameras whose objects are active,
/// kept up to date by the components' activation hooks (swap-remove lists, so no per-frame work or
/// allocation). Cameras keep activation order, which <see cref="Camera.main"/> relies on.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> RendererList = new(1024);
    private static readonly List<Light> LightList = new(16);
    private static readonly List<ParticleSystem> ParticleList = new(128);
    private static readonly List<TrailRenderer> TrailList = new(64);
    private static readonly List<Camera> CameraList = new(8);

    public static IReadOnlyList<Renderer> renderers => RendererList;

    public static IReadOnlyList<Light> lights => LightList;

    public static IReadOnlyList<ParticleSystem> particleSystems => ParticleList;

    public static IReadOnlyList<TrailRenderer> trails => TrailList;

    /// <summary>Cameras in activation order.</summary>
    public static IReadOnlyList<Camera> cameras => CameraList;

    internal static void Add(Renderer r) => AddIndexed(RendererList, r, ref r._registryIndex);

    internal static void Remove(Renderer r) => RemoveIndexed(RendererList, r, ref r._registryIndex, static (x, i) => x._registryIndex = i);

    internal static void Add(Light l) => AddIndexed(LightList, l, ref l._registryIndex);

    internal static void Remove(Light l) => RemoveIndexed(LightList, l, ref l._registryIndex, static (x, i) => x._registryIndex = i);

    internal static void Add(ParticleSystem p) => AddIndexed(ParticleList, p, ref p._registryIndex);

    internal static void Remove(ParticleSystem p) => RemoveIndexed(ParticleList, p, ref p._registryIndex, static (x, i) => x._registryIndex = i);

    internal static void AddTrail(TrailRenderer t) => AddIndexed(TrailList, t, ref t._trailIndex);

    internal static void RemoveTrail(TrailRenderer t) => RemoveIndexed(TrailList, t, ref t._trailIndex, static (x, i) => x._trailIndex = i);

    /// <summary>
    /// Cameras carry no index, so Contains searches the list to keep a second Add from listing one
    /// twice.
    /// </summary>
    internal static void Add(Camera c)
    {
        if (!CameraList.Contains(c))
            CameraList.Add(c);
    }

    /// <summary>
    /// List.Remove shifts later cameras down, which preserves their order; a swap with the last
    /// would not.
    /// </summary>
    internal static void Remove(Camera c) => CameraList.Remove(c);

    private static void AddIndexed<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0)
            return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>
    /// Removing B from [A, B, C, D] moves D into slot 1, tells D its new index through setIndex and
    /// drops the last slot, giving [A, D, C].
    /// </summary>
    private static void RemoveIndexed<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        int i = index;
        // A stale index must not evict whichever item now holds that slot.
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            index = -1;
            return;
        }
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        setIndex(moved, i);
        list.RemoveAt(last);
        // Must come after setIndex: when the item is itself the last, setIndex has just written i
        // back into it.
        index = -1;
    }

    /// <summary>
    /// Indexes are reset before the lists are emptied; an item left with an old index would be
    /// ignored by its next Add.
    /// </summary>
    internal static void ResetStatics()
    {
        foreach (var r in RendererList)
            r._registryIndex = -1;
        foreach (var l in LightList)
            l._registryIndex = -1;
        foreach (var p in ParticleList)
            p._registryIndex = -1;
        foreach (var t in TrailList)
            t._trailIndex = -1;
        RendererList.Clear();
        LightList.Clear();
        ParticleList.Clear();
        TrailList.Clear();
        CameraList.Clear();
    }
}
