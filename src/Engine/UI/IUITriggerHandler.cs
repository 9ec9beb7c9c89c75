namespace CoilRush.Engine;

/// <summary>A behaviour on a <see cref="UITrigger2D"/>'s object that hears its overlaps begin and end.</summary>
public interface IUITriggerHandler
{
    void OnUITriggerEnter(UITrigger2D other);
    void OnUITriggerExit(UITrigger2D other);
}
