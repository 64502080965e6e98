using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Counts consecutive dummy hits in the shooting range and shows a grade (Good, Perfect, Fantastic, Marvelous)
/// when the count reaches a grade's count, and Marvelous again at every further multiple of 3. An obstacle hit
/// and the level's end reset the count; a bullet that hits nothing leaves it.
/// </summary>
public class ShootingRangeComboManager : Singleton<ShootingRangeComboManager>
{
    public ShootingRangeComboUIController? shootingRangeComboUIController;

    private readonly Dictionary<ComboType, int> _comboCountDictionary = [];
    private int _currentComboCount;
    private static ShootingRangeComboManager? _current;

    [StaticReset]
    private static void ResetStatics()
    {
        _current = null;
    }

    /// <summary>The combo of the loaded level, or null (never creates one).</summary>
    public static ShootingRangeComboManager? Current => _current ? _current : null;

    public int CurrentComboCount => _currentComboCount;

    /// <summary>The grade of the last hit (None when it earned no badge).</summary>
    public ComboType LastGrade { get; private set; } = ComboType.None;

    protected override void Awake()
    {
        base.Awake();
        if (!_current)
            _current = this;
        ShootingRangeSettings? settings = OlvoStudio.Managers.GameManager.Instance is { } game && game ? game.allSettings.shootingRangeSettings : null;
        SetCounts(settings?.comboAchieveContainers ?? []);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    /// <summary>Takes the grade counts; a grade that is missing never shows (and is reported).</summary>
    public void SetCounts(List<ComboAchieveContainer> containers)
    {
        _comboCountDictionary.Clear();
        for (int i = 0; i < containers.Count; i++)
            _comboCountDictionary[containers[i].comboType] = containers[i].countToAchieve;
        for (var grade = ComboType.Good; grade <= ComboType.Marvelous; grade++)
        {
            if (!_comboCountDictionary.ContainsKey(grade))
            {
                Log.Warning("ShootingRange: the combo grade " + grade + " has no count; it never shows.", this);
                _comboCountDictionary[grade] = -1;
            }
        }
    }

    /// <summary>One more consecutive hit; a grade reached plays the badge.</summary>
    public void IncreaseCombo()
    {
        _currentComboCount++;
        LastGrade = GradeOf(_currentComboCount);
        if (LastGrade != ComboType.None && shootingRangeComboUIController)
            shootingRangeComboUIController!.Play(LastGrade);
    }

    public void ResetCombo()
    {
        _currentComboCount = 0;
        LastGrade = ComboType.None;
    }

    /// <summary>The grade a count earns: a grade's own count, else Marvelous for multiples of 3 above it, else None.</summary>
    public ComboType GradeOf(int count)
    {
        for (var grade = ComboType.Good; grade <= ComboType.Marvelous; grade++)
            if (_comboCountDictionary.TryGetValue(grade, out int needed) && needed == count)
                return grade;
        if (_comboCountDictionary.TryGetValue(ComboType.Marvelous, out int top) && top >= 0 && count > top && count % 3 == 0)
            return ComboType.Marvelous;
        return ComboType.None;
    }
}
