namespace Korvath.Engine.UI;

/// <summary>
/// Hands every drag event of its object (potential, begin, drag, end) to the nearest drag handler above, so an
/// element that must catch presses (a card, a button strip) still lets its parent list scroll.
/// </summary>
public sealed class DragForwarder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        EventDispatch.InitializePotentialDrag(Above<IInitializePotentialDragHandler>(), eventData);

    public void OnBeginDrag(PointerEventData eventData) => EventDispatch.BeginDrag(Above<IBeginDragHandler>(), eventData);

    public void OnDrag(PointerEventData eventData) => EventDispatch.Drag(Above<IDragHandler>(), eventData);

    public void OnEndDrag(PointerEventData eventData) => EventDispatch.EndDrag(Above<IEndDragHandler>(), eventData);

    private GameObject? Above<T>() where T : class
    {
        var parent = transform.parent;
        return parent is null ? null : EventDispatch.GetEventHandler<T>(parent.gameObject);
    }
}
