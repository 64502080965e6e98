using System.Globalization;

namespace _Game.Scripts.Play.Doors;

/// <summary>A gate's look, operation, factor and title.</summary>
public struct DoorItem
{
    public DoorType type;
    public OperationType operation;
    public float factor;
    public string title;

    /// <summary>The operation's sign ("+", "-", "x", "/") followed by the factor.</summary>
    public readonly string SignedFactor => Sign(operation) + factor.ToString(CultureInfo.InvariantCulture);

    private static string Sign(OperationType operation) => operation switch
    {
        OperationType.Add => "+",
        OperationType.Subtract => "-",
        OperationType.Multiply => "x",
        OperationType.Divide => "/",
        _ => string.Empty,
    };
}
