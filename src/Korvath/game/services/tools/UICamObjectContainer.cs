using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The preview object of one screen and, optionally, the skin changer that dresses it.</summary>
public struct UICamObjectContainer
{
    public UICamObjectType type;
    public GameObject? go;

    /// <summary>The character skin changer on the preview (the skin shop's component), when it has one.</summary>
    public Component? skinChanger;
}
