using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The point ahead of the player that the camera follows: <see cref="offset"/> metres in front of its parent (the
/// player's model) once the screen was touched since the last death, on the player before that. The war stance
/// leads farther (2) than the base (0.5).
/// </summary>
public class CameraDotController : Behaviour, ICharacterSetter, IPlayerAttachment
{
    public float offset = 1f;
    public Player? Player { get; set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void Update()
    {
        if (!Player)
            return;
        Transform? parent = transform.parent;
        if (!parent)
            return;
        bool touched = InputManager.Instance is { } input && input && input.hasFirstTouchedSinceDead;
        transform.position = parent!.TransformPoint(new Vector3(0f, 0f, touched ? offset : 0f));
    }
}
