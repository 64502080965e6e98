namespace _Game.Scripts.LevelManagement;

/// <summary>Which kind of game the template serves; it names the saved level record.</summary>
public enum GameType
{
    Idle = 0,
    Runner = 1,
    Others = 2,
}
