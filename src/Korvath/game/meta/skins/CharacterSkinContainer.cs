/*
 * Pairs a skin type with the paints that skin uses.
 */
using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

[Serializable]
public sealed class CharacterSkinContainer
{
    public CharacterSkinTypes characterSkinTypes;
    public SkinContainer skinContainer = new();
}
