using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A stage's field (its camps and traps): it stays asleep until the player first passes a stage door, so the
/// base is calm and cheap while the player works there, and is awake from then on.
/// </summary>
public class StageField : Behaviour
{
    public GameObject? content;

    private Action? _wake;

    public bool IsAwake => content && content!.activeSelf;

    public void Wake()
    {
        if (content && !content!.activeSelf)
            content.SetActive(true);
    }

    protected override void OnEnable() => StageController.onPlayerGoesToStage += _wake ??= Wake;

    protected override void OnDisable()
    {
        if (_wake is not null)
            StageController.onPlayerGoesToStage -= _wake;
    }
}
