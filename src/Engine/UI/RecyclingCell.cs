namespace Korvath.Engine.UI;

/// <summary>One pooled row of a <see cref="RecyclingListView"/>; <see cref="index"/> is the data row it shows now.</summary>
public class RecyclingCell : Behaviour
{
    public int index { get; internal set; } = -1;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
}
