namespace CoilRush.Engine;

/// <summary>A press landed on this object or one of its raycast-target children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
