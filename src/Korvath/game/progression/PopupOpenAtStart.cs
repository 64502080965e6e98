using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A developer aid for screenshots: opens a popup a few seconds after the level starts.</summary>
public class PopupOpenAtStart : Behaviour
{
    public UIPopup? popup;
    public float delaySeconds = 2f;

    protected override void Start()
    {
        if (popup)
            CoroutineExecuter.InvokeDelayed(this, delaySeconds, () => popup!.Open());
    }
}
