namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A widget that opens and remembers whether it is open; every implementer is also <see cref="ICloseable"/>.</summary>
public interface IOpenable
{
    bool IsOpened { get; set; }

    void Open();
}
