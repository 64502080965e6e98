using System.Collections;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Tools;

/// <summary>Navigation helpers for developers.</summary>
public static class NavmeshAreaMaskLogger
{
    /// <summary>The area mask bit of a navigation area.</summary>
    public static int GetAreaMaskFromAreaID(int areaID) => 1 << (((areaID % 32) + 32) % 32);
}
