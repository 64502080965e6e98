using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// One display slot of a weapon (in the hand, or carried on the body): it shows the look that matches the
/// weapon's upgrade level, a new look every <see cref="LevelsPerModel"/> levels, and swaps it at once when an
/// upgrade crosses a step while the slot is shown.
/// </summary>
public class WeaponModelLevelMatcher : Behaviour
{
    public const int LevelsPerModel = 5;

    /// <summary>The looks in level order.</summary>
    public List<WeaponModelOpenCloseContainer> models = [];

    public WeaponData? weaponData;

    private bool _currentState;
    private Action<string>? _onWeaponUpgrade;

    /// <summary>Whether the slot is shown.</summary>
    public bool IsShown => _currentState;

    /// <summary>The look a weapon of <paramref name="level"/> shows among <paramref name="count"/> looks.</summary>
    public static int ModelIndex(int level, int count) => count <= 0 ? -1 : Math.Clamp(level / LevelsPerModel, 0, count - 1);

    /// <summary>The index of the look shown now (or that would be shown).</summary>
    public int CurrentIndex => ModelIndex(Level(), models.Count);

    protected override void Start()
    {
        if (weaponData is not null)
            weaponData = DataManager.FetchData(weaponData);
    }

    protected override void OnEnable() => DataManager.OnWeaponUpgrade += _onWeaponUpgrade ??= OnWeaponUpgrade;

    protected override void OnDisable()
    {
        if (_onWeaponUpgrade is not null)
            DataManager.OnWeaponUpgrade -= _onWeaponUpgrade;
    }

    /// <summary>Every look off, then the level's look shown (<paramref name="state"/> true) or hidden.</summary>
    public void SetActivateModel(bool state)
    {
        for (int i = 0; i < models.Count; i++)
            models[i]?.SetWeapon(false);
        int index = CurrentIndex;
        if (index >= 0 && models[index] is { } look)
            look.SetWeapon(state);
        _currentState = state;
    }

    private int Level() =>
        weaponData is not null && DataManager.WeaponLevels.TryGetValue(weaponData.key, out int level) ? level : 0;

    private void OnWeaponUpgrade(string key)
    {
        if (_currentState && weaponData is not null && key == weaponData.key)
            SetActivateModel(true);
    }
}
