namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The "+N HP" text of regeneration.</summary>
public class FloaterRegenText : FloaterText
{
}
