using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

[Serializable]
public sealed class CharacterSkinContainer
{
    public Skins.CharacterSkinTypes characterSkinTypes;
    public SkinContainer skinContainer = new();
}
