namespace Engine;

/// <summary>Raises <see cref="OnClick"/> when a press that started on it is released over it.</summary>
public class Button : UIControl, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnClick = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPressStart(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnPressEnd(e);

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    protected override void OnDisable() { _pressed = false; }
}
