using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>
/// Invokes <see cref="onTouchBegan"/> once in every frame in which a touch begins (read through
/// <see cref="UniversalInput"/>). It runs in the frame's update, after the UI has handled the press, so a
/// receiver can still tell whether the touch selected a UI element.
/// </summary>
public sealed class TouchBeganRelay : Behaviour
{
    public EngineEvent onTouchBegan = new();

    protected override void Update()
    {
        int count = UniversalInput.touchCount;
        for (int i = 0; i < count; i++)
        {
            if (UniversalInput.GetTouch(i).phase == TouchPhase.Began)
            {
                onTouchBegan.Invoke();
                return;
            }
        }
    }
}
