using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Skins;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

[Serializable]
public sealed class SkinHandleContainer
{
    public CharacterSkinTypes skinType;
    public SkinHandleContainerData skinHandleContainerData = new();
}
