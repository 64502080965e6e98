namespace Korvath.Engine.UI;

/// <summary>Sizes a component asks layout groups and size fitters for; negative flexible sizes mean "none".</summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float minHeight { get; }

    float preferredWidth { get; }

    float preferredHeight { get; }

    float flexibleWidth { get; }

    float flexibleHeight { get; }
}
