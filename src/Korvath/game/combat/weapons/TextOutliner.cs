/*
 * Copies its outline width and colour onto the text once at start; fields changed later need
 * another UpdateOutline call to show.
 */
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Gives a text its outline before the first frame.</summary>
public class TextOutliner : Behaviour
{
    public Text? tmp;
    public float outlineWidth;
    public Color outlineColor = Color.black;

    protected override void Start() => UpdateOutline();

    public void UpdateOutline()
    {
        // An unassigned or destroyed text is skipped silently.
        if (!tmp)
            return;
        tmp!.outlineWidth = outlineWidth;
        tmp.outlineColor = outlineColor;
    }
}
