using System.Numerics;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

/// <summary>What a skin changes on one character besides its colours: its own accessories, size, height and health bar height.</summary>
[Serializable]
public sealed class SkinHandleContainerData
{
    public List<GameObject> specificObjects = [];
    public float yOffset;
    public float scaleFactor = 1f;
    public float healthBarLocalY = 2.3f;
}
