namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>The information sign at a stage: its popup opens as soon as the player stands at it, moving or not.</summary>
public class StageInfoPopup : DropZoneLocker
{
    public override bool CanOpen(Player player) => true;
}
