using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Lets a tap pass through an image of the native panel: while pressed, the image catches no pointer.</summary>
public sealed class NativeAdClickHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public UIImage? image;
    public bool isImageRaycastTarget = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (image == null) return;
        isImageRaycastTarget = image.RaycastTarget;
        image.RaycastTarget = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (image == null) return;
        image.RaycastTarget = isImageRaycastTarget;
    }
}
