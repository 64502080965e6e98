using Korvath.Engine;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>Holds a scroll view reference; it has no behaviour of its own.</summary>
public class ScrollbarController : Behaviour
{
    public ScrollRect? _scrollRect;
}
