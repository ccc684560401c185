namespace DollMakeover;

/// <summary>The press and release of the control on the same object, as events a template binds to (button feedback).</summary>
public sealed class PressEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public UIEvent OnDown = new();
    public UIEvent OnUp = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnDown.Invoke();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnUp.Invoke();
}
