using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A cinematic screen effect that opens and closes once per call; the same call twice does nothing.</summary>
public abstract class CinematicEffect : Behaviour, IOpenable, ICloseable
{
    /// <summary>Seconds of game time the opening (and closing) takes.</summary>
    public float openingDuration = 1f;

    public bool IsOpened { get; set; }

    public virtual void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        HandleOpening();
    }

    public virtual void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        HandleClosing();
    }

    protected abstract void HandleOpening();

    protected abstract void HandleClosing();
}
