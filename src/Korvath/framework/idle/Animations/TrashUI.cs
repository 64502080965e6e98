using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Animations;

/// <summary>
/// The trash button: slides in while the player carries a pile in his hands and, tapped, empties every pile
/// in <see cref="stacksToTrash"/> and slides back out. It starts hidden, off its place by its own width.
/// </summary>
public sealed class TrashUI : Singleton<TrashUI>
{
    public enum State
    {
        Invisible = 0,
        Visible = 1,
    }

    public RectTransform? content;
    public float slideDuration = 0.25f;
    public List<IdleStack> stacksToTrash = [];
    public State state = State.Invisible;

    private Vector2 _shownPosition;
    private Vector2 _slidePosition;
    private bool _started;

    protected override void Start()
    {
        Place();
    }

    private void Place()
    {
        if (_started || content == null)
            return;
        _started = true;
        _shownPosition = content.anchoredPosition;
        _slidePosition = _shownPosition + new Vector2(content.rect.size.X, 0f);
        content.anchoredPosition = _slidePosition;
    }

    public void Show()
    {
        if (state == State.Visible)
            return;
        state = State.Visible;
        Slide(_shownPosition);
    }

    public void Hide()
    {
        if (state != State.Visible)
            return;
        state = State.Invisible;
        Slide(_slidePosition);
    }

    /// <summary>The button's tap: every listed pile is erased, then the button goes.</summary>
    public void TrashClick()
    {
        for (int i = 0; i < stacksToTrash.Count; i++)
        {
            if (stacksToTrash[i] != null)
                stacksToTrash[i].EraseAllItems();
        }
        Hide();
    }

    private void Slide(Vector2 to)
    {
        if (content == null)
            return;
        Place();
        RectTransform rect = content;
        Tween.Kill(this);
        Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, slideDuration).SetEase(Ease.OutQuad).SetId(this).SetUpdate(true);
    }
}
