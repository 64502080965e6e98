using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A decoration that spins about its own z axis at <see cref="rotateSpeed"/> degrees a second.</summary>
public class SelfRotator : Behaviour
{
    public float rotateSpeed = 5f;
    public bool IsRotatingToLeft;
    private bool _isActive;

    /// <summary>Stores the negation of <paramref name="state"/>; nothing reads it.</summary>
    public void SetActivity(bool state) => _isActive = !state;

    public bool IsActive => _isActive;

    protected override void LateUpdate()
    {
        float step = rotateSpeed * Time.deltaTime;
        transform.Rotate(new Vector3(0f, 0f, IsRotatingToLeft ? -step : step), Space.Self);
    }
}
