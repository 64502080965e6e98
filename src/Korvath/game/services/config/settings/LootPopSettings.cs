using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>How loot pops out of enemies, breakables and chests.</summary>
public sealed class LootPopSettings : Settings
{
    /// <summary>Percent (0 to 99) by which a loot count varies either way.</summary>
    public int lootValueDeflection = 15;

    /// <summary>How many pieces a loot drop is split into (inclusive range).</summary>
    public Vector2Int defaultItemThrowCountRange = new(1, 3);

    public int maxItemThrowAmountForBreakables = 5;
    public int maxItemThrowAmountForChests = 15;
    public float yOffset = 1f;
    public float jumpPower = 1f;
    public float jumpDuration = 0.35f;
    public float currencyDestroyDurationAfterPop = 25f;

    /// <summary>Seconds during which enemies of a kind whose military tag just dropped drop no other.</summary>
    public float tagLockDuration = 30f;
}
