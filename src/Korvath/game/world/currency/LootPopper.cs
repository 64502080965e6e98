using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using OlvoStudio.Managers;
using OlvoStudio.Pool;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A roll of loot: the currency and how many item values it grants (x inclusive, y exclusive).</summary>
public struct LootContainer
{
    public CurrencyItem currencyItem;
    public Vector2Int popCurrencyCountRange;
    public bool hasCustomValue;
    public float value;
}

/// <summary>A loot roll that happens with a percentage chance.</summary>
public struct LootContainerByChance
{
    public float percentageChange;
    public LootContainer lootContainer;
}

/// <summary>
/// Turns an amount of currency into a handful of pooled pieces that hop out of <see cref="lootPopPosition"/>
/// and land on the navigation mesh within <see cref="popRadius"/> of <see cref="circlePoint"/>, 0.05 s of
/// game time apart. An amount below one unit still pops one piece, so small loot is never lost.
/// </summary>
public class LootPopper : Behaviour
{
    public const float PopInterval = 0.05f;

    /// <summary>The walkable navigation area.</summary>
    public const int WalkableAreaMask = 1;

    public Transform? lootPopPosition;
    public Transform? circlePoint;
    public float popRadius = 5f;

    protected LootPopSettings? _lootPopSettings;
    private WaitForSeconds? _popIntervalWfs;

    protected LootPopSettings Settings => _lootPopSettings ??=
        (GameManager.Instance is { } game ? game.allSettings.lootPopSettings : null) ?? new LootPopSettings();

    private WaitForSeconds PopWait => _popIntervalWfs ??= new WaitForSeconds(PopInterval);

    /// <summary>Shows the income text and pops <paramref name="group"/> as pieces.</summary>
    public void Pop(CurrencyGroup group, int? count = null)
    {
        if (FloaterTextCreator.Instance is { } floaters)
            floaters.CreateIncomeText(group.value, PopTransform, group.currencyType, false);
        StartPop(group, count);
    }

    /// <summary>How many pieces a group of <paramref name="value"/> pops when <paramref name="drawn"/> were drawn: at most the whole units, at least one for any positive amount.</summary>
    public static int PieceCount(float value, int drawn)
    {
        if (!(value > 0f) || drawn <= 0)
            return 0;
        return Math.Max(1, Math.Min((int)MathF.Floor(value), drawn));
    }

    /// <summary>A landing point on the walkable navigation mesh within the radius, or the circle's centre when there is none.</summary>
    public Vector3 LandingPoint()
    {
        Vector3 centre = circlePoint ? circlePoint!.position : transform.position;
        Vector3 offset = Rng.insideUnitSphere;
        offset.Y = 0f;
        Vector3 p = centre + popRadius * offset;
        return NavMesh.SamplePosition(p, out NavMeshHit hit, popRadius, WalkableAreaMask) ? hit.position : centre;
    }

    protected Transform PopTransform => lootPopPosition ? lootPopPosition! : transform;

    protected void StartPop(CurrencyGroup group, int? count)
    {
        if (!gameObject.activeInHierarchy)
            return;
        StartCoroutine(PopRoutine(group, count));
    }

    private IEnumerator PopRoutine(CurrencyGroup group, int? count)
    {
        Vector2Int range = Settings.defaultItemThrowCountRange;
        int drawn = count ?? Rng.Range(range.x, range.y + 1);
        int n = PieceCount(group.value, drawn);
        if (n == 0)
            yield break;
        float share = group.value / n;
        CurrencyManager? wallet = CurrencyManager.Instance;
        if (wallet is null || wallet.GetItem(group.currencyType) is not { worldPrefab: { } template } || !template)
        {
            // Without a piece to show the loot goes straight to the wallet rather than being lost.
            CurrencyManager.EarnCurrency(group);
            yield break;
        }
        for (int i = 0; i < n; i++)
        {
            WorldCurrency piece = ObjectPools.CreateObject(template, wallet.transform);
            Transform t = piece.transform;
            t.position = PopTransform.position;
            t.localScale = new Vector3(0.3f);
            t.localRotation = Quat.Euler(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360));
            piece.Jump(LandingPoint(), Settings.jumpPower, Settings.jumpDuration, share);
            yield return PopWait;
        }
    }
}
