/*
 * Ties a skin type to its accessory and size data; CharacterSkinChanger indexes a list of these by
 * type.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

[Serializable]
public sealed class SkinHandleContainer
{
    public CharacterSkinTypes skinType;
    public SkinHandleContainerData skinHandleContainerData = new();
}
