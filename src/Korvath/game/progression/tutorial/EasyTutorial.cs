using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Play;

/// <summary>
/// Base of a linear tutorial: the saved record (active index, completed), whether the active step's target
/// is live, and the debounced save (0.5 s of real time; several changes in that time give one write).
/// </summary>
public abstract class EasyTutorial<T> : Singleton<T>, ISaveData
    where T : EasyTutorial<T>, new()
{
    public const float SaveDelaySeconds = 0.5f;

    public TutorialData tutorialData = new();

    protected bool _hasTutorial;

    private DebouncedSave? _save;

    /// <summary>The tutorial of the running scene, without creating one where there is none.</summary>
    [ProcessWide("set by the live tutorial of each closed type and cleared when it is destroyed; a generic type cannot hold a [StaticReset]")]
    public static T? Current { get; private set; }

    public abstract string DataKey { get; }

    public string FilePath => SaveFolder.AppendFilePath(DataKey);

    /// <summary>Writes made so far (for the developer and the tests).</summary>
    public int SaveCount { get; private set; }

    public bool HasTutorial => _hasTutorial;

    public int ActiveTutorialCount
    {
        get => tutorialData.activeTutorialCount;
        set
        {
            tutorialData.activeTutorialCount = value;
            SaveData();
        }
    }

    public bool IsTutorialCompleted
    {
        get => tutorialData.isTutorialCompleted;
        set
        {
            tutorialData.isTutorialCompleted = value;
            SaveData();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!this || gameObject == null)
            return;
        Current = (T)this;
        LoadData();
    }

    protected override void OnDestroy()
    {
        _save?.Flush();
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    public virtual void SaveData()
    {
        _save ??= new DebouncedSave(SaveDelaySeconds, Write);
        _save.Request(this);
    }

    private void Write()
    {
        SaveCount++;
        try
        {
            EngineSaves.Save(DataKey, tutorialData, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Korvath.Engine.Persistence.SaveFileException)
        {
            Log.Warning("Tutorial: could not save the progress: " + e.Message, this);
        }
    }

    /// <summary>The saved record, or a fresh one (index 0, not completed) when there is none or it cannot be read.</summary>
    public virtual void LoadData()
    {
        try
        {
            if (EngineSaves.KeyExists(DataKey, FilePath))
            {
                tutorialData = EngineSaves.Load(DataKey, FilePath, tutorialData) ?? new TutorialData();
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Korvath.Engine.Persistence.SaveFileException)
        {
            Log.Warning("Tutorial: could not read the progress, starting fresh: " + e.Message, this);
        }
        tutorialData = new TutorialData();
    }

    protected abstract void HandleConditions();

    /// <summary>Activates index <paramref name="count"/>; refused when completed, while a target is live, or (without the bypass) when not ahead.</summary>
    public virtual bool StartTutorialTarget(int count, bool byPassCountCheck)
    {
        if (IsTutorialCompleted || _hasTutorial || (!byPassCountCheck && ActiveTutorialCount >= count))
            return false;
        _hasTutorial = true;
        ActiveTutorialCount = count;
        HandleConditions();
        return true;
    }

    /// <summary>Finishes the live target when <paramref name="count"/> is the active index.</summary>
    public virtual bool FinishForTargetTutorial(int count)
    {
        if (_hasTutorial && count == ActiveTutorialCount)
        {
            _hasTutorial = false;
            return true;
        }
        return false;
    }

    public void StopActiveTutorial() => FinishForTargetTutorial(ActiveTutorialCount);
}
