using System.Numerics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A world pose: position, rotation and lossy scale.</summary>
[Serializable]
public struct SimpleTransformData
{
    public Vector3 _position;
    public Quaternion _rotation;
    public Vector3 _scale;
}
