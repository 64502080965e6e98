namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A widget that closes; every implementer is also <see cref="IOpenable"/>.</summary>
public interface ICloseable
{
    void Close();
}
