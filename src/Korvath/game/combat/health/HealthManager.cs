using OlvoStudio.Utilities;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A damage grade and the share of the full health (whole percent) a hit must reach for it.</summary>
[Serializable]
public struct DamageTypeHandlerContainer
{
    public DamageTypes damageType;
    public int percentage;
}

/// <summary>Grades a hit by the share of health it takes, for the colour and size of its damage number.</summary>
public sealed class HealthManager : Singleton<HealthManager>
{
    public List<DamageTypeHandlerContainer> damageTypeHandlerContainers =
    [
        new() { damageType = DamageTypes.Middle, percentage = 20 },
        new() { damageType = DamageTypes.Critical, percentage = 50 },
    ];

    /// <summary>Percentages by grade, filled when the manager starts; the first entry of a grade wins.</summary>
    public static readonly Dictionary<DamageTypes, int> DamageTypesMap = [];

    [StaticReset]
    private static void ResetStatics()
    {
        DamageTypesMap.Clear();
    }

    protected override void Start() => Fill(damageTypeHandlerContainers);

    public static void Fill(List<DamageTypeHandlerContainer> containers)
    {
        DamageTypesMap.Clear();
        for (int i = 0; i < containers.Count; i++)
            DamageTypesMap.TryAdd(containers[i].damageType, containers[i].percentage);
    }

    /// <summary>
    /// <see cref="DamageTypes.Critical"/> from the critical share of <paramref name="totalHealth"/> up, else
    /// <see cref="DamageTypes.Middle"/> from the middle share, else <see cref="DamageTypes.Normal"/>. Without
    /// both grades set up every hit is normal.
    /// </summary>
    public static DamageTypes GetDamageTypeByDamage(int damage, int totalHealth)
    {
        if (!DamageTypesMap.TryGetValue(DamageTypes.Critical, out int critical) || !DamageTypesMap.TryGetValue(DamageTypes.Middle, out int middle))
            return DamageTypes.Normal;
        if (damage >= totalHealth * critical / 100f)
            return DamageTypes.Critical;
        if (damage >= totalHealth * middle / 100f)
            return DamageTypes.Middle;
        return DamageTypes.Normal;
    }
}
