namespace _Game.Scripts.Play.Doors;

/// <summary>What a gate does to the value that passes it.</summary>
public enum OperationType
{
    Add = 0,
    Subtract = 1,
    Multiply = 2,
    Divide = 3,
}
