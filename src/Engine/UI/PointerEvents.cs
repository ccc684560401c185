namespace Engine;

/// <summary>What the UI system tells handlers about the pointer. One instance is reused: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left, Y up).</summary>
    public Vector2 Position;
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta;
    /// <summary>Where the current press started, screen pixels.</summary>
    public Vector2 PressPosition;
    /// <summary>Wheel movement this frame (positive: away from the player, scrolls up).</summary>
    public float ScrollDelta;
    /// <summary>The object that received the press (pointer-down or click handler), or null.</summary>
    public SceneObject? PressedObject;
    /// <summary>The object the press began on (the top-most raycast target under the pointer), or null.</summary>
    public SceneObject? PressedHit;
    /// <summary>A drag has started for the current press.</summary>
    public bool IsDragging;
    /// <summary>The press can still end in a click (no other element took the drag over).</summary>
    public bool EligibleForClick;
    /// <summary>Game time of the press, seconds.</summary>
    public double PressTime;
}

/// <summary>Receives the press that starts on this object (or on a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the end of a press it received (at the release, or when another element takes the drag over).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a release over the same object the press started on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives a drag once the pointer has moved past the drag threshold, every move, and its end.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

/// <summary>Receives the mouse wheel while the pointer is over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>One graphic under a screen point.</summary>
public struct UIHit
{
    public Graphic Graphic;
    public SceneObject SceneObject;
    /// <summary>The object's layer (see <see cref="Layers"/>).</summary>
    public int Layer;
    public Canvas Canvas;
}
