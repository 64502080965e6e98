using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Play.Collectibles;

/// <summary>A pickup of the runner level: the player's touch counts its value to its type and removes it.</summary>
public class Collectible : Behaviour
{
    public CollectibleItem.Type type = CollectibleItem.Type.CollectibleType1;
    public CollectibleItem.FactorType factorType = CollectibleItem.FactorType.Positive;
    public int valueOfCollectible = 1;
    public CollectibleItem? collectableItem;

    private bool _collected;

    protected override void Start()
    {
        var manager = CollectibleManager.Instance;
        collectableItem = manager != null ? manager.ItemOf(type) : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected || !other.CompareTag(Play.RunnerTags.Player))
            return;
        _collected = true;
        CollectibleManager.Instance?.AddAmount(valueOfCollectible, type);
        Destroy(gameObject);
    }
}
