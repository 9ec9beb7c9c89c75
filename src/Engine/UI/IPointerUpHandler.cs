namespace CoilRush.Engine;

/// <summary>A press that started here ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
