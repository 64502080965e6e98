using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// The HUD side button that replays a camera shot of the current objective. It hides when the player enters a
/// stage and comes back 1 s after the next respawn or boss death.
/// </summary>
public class CompassButton : UIScreenButton
{
    public const float ReturnDelaySeconds = 1f;

    public Image? icon;
    public Button? button;

    private Action? _onStage;
    private Action? _onReturn;
    private Action<string>? _onBossDeath;
    private Action? _open;
    private Action? _finished;

    // Closing hides the button's object, so the listeners live with the object, not with its active state:
    // a hidden compass still hears the respawn that brings it back.
    protected override void Awake()
    {
        base.Awake();
        StageController.onPlayerGoesToStage += _onStage ??= Close;
        Player.onPlayerRespawn += _onReturn ??= OpenLater;
        Boss.OnBossDeath += _onBossDeath ??= _ => OpenLater();
    }

    protected override void OnDestroy()
    {
        if (_onStage is not null)
            StageController.onPlayerGoesToStage -= _onStage;
        if (_onReturn is not null)
            Player.onPlayerRespawn -= _onReturn;
        if (_onBossDeath is not null)
            Boss.OnBossDeath -= _onBossDeath;
    }

    // The button's own object may be hidden, so the delayed call runs on the tutorial.
    private void OpenLater()
    {
        if (KorvathTutorial.Current is { } tutorial && tutorial && tutorial.isActiveAndEnabled)
            CoroutineExecuter.InvokeDelayed(tutorial, ReturnDelaySeconds, _open ??= Open);
    }

    public override void OnButtonClicked()
    {
        if (button)
            button!.interactable = false;
        if (icon)
            icon!.color = new Color(1f, 1f, 1f, 0.4f);
        if (KorvathTutorial.Current is { } tutorial && tutorial)
            tutorial.ShowActiveObjective(_finished ??= OnObjectiveShown);
        else
            OnObjectiveShown();
        base.OnButtonClicked();
    }

    private void OnObjectiveShown()
    {
        if (button)
            button!.interactable = true;
        if (icon)
            icon!.color = new Color(1f, 1f, 1f, 1f);
    }
}
