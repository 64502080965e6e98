using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Pops pooled one-shot particle effects by kind: each pop takes an instance of the kind's template from
/// the object pools, places it and plays it, and returns it to its pool 4 s later.
/// </summary>
public sealed class FxManager : Singleton<FxManager>
{
    /// <summary>Game seconds an effect stays out before it goes back to its pool.</summary>
    public const float ReturnDelaySeconds = 4f;

    public List<FxContainer> fxContainers = [];

    private readonly Dictionary<FxTypes, ParticleSystem> _fxMap = [];

    protected override void Awake()
    {
        base.Awake();
        _fxMap.Clear();
        for (int i = 0; i < fxContainers.Count; i++)
        {
            FxContainer container = fxContainers[i];
            if (container.fx is null || !container.fx)
                continue;
            if (container.fx.GetComponent<PoolObject>() is null)
            {
                Log.Warning("FxManager: the effect of " + container.fxTypes + " is not poolable and is left out.", this);
                continue;
            }
            if (!_fxMap.TryAdd(container.fxTypes, container.fx))
                Log.Warning("FxManager: two effects are listed for " + container.fxTypes + "; the first is used.", this);
        }
    }

    /// <summary>Shows the effect of <paramref name="fxTypes"/> once at <paramref name="position"/>; a kind without a template shows nothing.</summary>
    public void PopFxOnce(FxTypes fxTypes, Vector3 position)
    {
        if (!_fxMap.TryGetValue(fxTypes, out ParticleSystem? template) || !template)
            return;
        PoolObject? instance = ObjectPools.CreateObject(template.gameObject, position, Quaternion.Identity);
        if (instance is null)
            return;
        if (instance.GetComponent<ParticleSystem>() is { } particles)
            particles.Play();
        ObjectPools.DestroyObject(instance, ReturnDelaySeconds);
    }
}
