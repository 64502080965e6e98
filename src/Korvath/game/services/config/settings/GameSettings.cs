namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Engine settings the game manager applies at its first frame: frame rate, shadow distance and tween capacities.</summary>
public sealed class GameSettings : Settings
{
    public int targetFrameRateAndroid;
    public int targetFrameRateIos;
    public int tweenCapacity;
    public int sequenceCapacity;
    public int shadowDistanceIos = 50;
    public int shadowDistanceAndroid = 30;
}
