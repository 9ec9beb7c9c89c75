namespace CoilRush.Engine;

/// <summary>The pointer moved while a press that started here is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
