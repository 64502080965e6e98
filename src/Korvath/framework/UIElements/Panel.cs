using Korvath.Engine;

namespace OlvoStudio.UIElements;

/// <summary>
/// A screen section shown and hidden by activating its object, knowing the panel on its parent object
/// and those on its direct children (collected at its first frame).
/// </summary>
public class Panel : Behaviour
{
    public Panel? parent;
    public Panel[] children = [];

    protected override void Start()
    {
        var found = new List<Panel>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).GetComponent<Panel>();
            if (child != null)
                found.Add(child);
        }
        children = found.ToArray();
        var up = transform.parent;
        parent = up != null ? up.GetComponent<Panel>() : null;
    }

    public virtual void Display() => gameObject.SetActive(true);

    public virtual void Hide() => gameObject.SetActive(false);
}
