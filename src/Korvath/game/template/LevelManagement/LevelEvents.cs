using OlvoStudio.Events;

namespace _Game.Scripts.LevelManagement;

/// <summary>The channels a level raises as it moves through its states.</summary>
public class LevelEvents
{
    public VoidEvent? onLevelLoad;
    public VoidEvent? onLevelUnload;
    public VoidEvent? onLevelStart;
    public VoidEvent? onLevelSuccess;
    public VoidEvent? onLevelBeforeSuccess;
    public VoidEvent? onLevelFail;
    public VoidEvent? onLevelBeforeFail;
    public VoidEvent? onLevelFinished;
}
