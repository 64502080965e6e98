using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Keeps the HUD's side buttons in two containers: the shown ones under <see cref="openedParent"/> in their
/// editor order, whatever order they opened in, and the hidden ones under <see cref="closedParent"/>.
/// </summary>
public class ScreenButtonHandler : Behaviour
{
    public Transform? openedParent;
    public Transform? closedParent;
    public List<UIScreenButton> buttons = [];

    private readonly Dictionary<Transform, int> _buttonSiblingIndexes = [];
    private readonly List<Transform> _children = [];
    private Action<UIScreenButton, bool>? _onActivityStateChanged;
    private Comparison<Transform>? _byEditorOrder;

    protected override void Awake()
    {
        _onActivityStateChanged = OnActivityStateChanged;
        _byEditorOrder = CompareByEditorOrder;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button)
                _buttonSiblingIndexes[button.transform] = button.transform.GetSiblingIndex();
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button)
                button.onActivityStateChanged += _onActivityStateChanged;
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button)
                button.onActivityStateChanged -= _onActivityStateChanged;
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button)
                OnActivityStateChanged(button, button.IsOpened);
        }
    }

    /// <summary>Moves the button to the container of its state; the shown buttons are put back in editor order.</summary>
    public void OnActivityStateChanged(UIScreenButton button, bool state)
    {
        Transform? parent = state ? openedParent : closedParent;
        if (parent is null || !parent)
            return;
        button.transform.SetParent(parent, worldPositionStays: true);
        if (!state)
            return;
        _children.Clear();
        for (int i = 0; i < parent.childCount; i++)
            _children.Add(parent.GetChild(i));
        _children.Sort(_byEditorOrder!);
        for (int i = 0; i < _children.Count; i++)
            _children[i].SetSiblingIndex(i);
        _children.Clear();
    }

    private int CompareByEditorOrder(Transform a, Transform b) => Index(a).CompareTo(Index(b));

    // Every child of the opened container is a listed button; anything else sorts after them.
    private int Index(Transform t) => _buttonSiblingIndexes.TryGetValue(t, out int index) ? index : int.MaxValue;
}
