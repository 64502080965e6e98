namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A part attached to a sniper rifle.</summary>
public interface ISniperAttachment
{
    Sniper? Sniper { get; set; }
}
