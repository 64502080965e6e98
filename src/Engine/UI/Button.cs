namespace Korvath.Engine.UI;

/// <summary>A pressable widget: <see cref="onClick"/> fires when a press is released over it without a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
