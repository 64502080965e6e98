using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A hand-placed post of a camp: its own enemy template and pose; the enemy created there stands until triggered.</summary>
public class PreOrganizedEnemyContainer : Behaviour
{
    public Enemy? prefab;
    public Transform? spawnTransform;
    public bool hasSpawned;

    /// <summary>A placeholder shown only in the editor.</summary>
    public GameObject? model;

    protected override void Awake()
    {
        if (model)
            model!.SetActive(false);
    }

    /// <summary>Takes the post when it is free.</summary>
    public bool TrySpawn()
    {
        if (hasSpawned)
            return false;
        hasSpawned = true;
        return true;
    }
}
