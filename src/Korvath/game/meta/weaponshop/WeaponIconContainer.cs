using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>The icon shown for a weapon: greyed while not owned, and one icon per star count once owned.</summary>
[Serializable]
public sealed class WeaponIconContainer
{
    public Sprite? disabledSprite;
    public Sprite?[] enabledSprites = [];
}
