namespace DollMakeover;

/// <summary>
/// Lets the player drag the lobby carousel with the mouse: the previews follow the pointer (with resistance past
/// the first and the last reachable doll) and settle on the nearest doll when released; a quick flick moves one
/// doll even when the drag was short. It covers the whole lobby screen, so a tap on empty space is handed on to a
/// button of the world below it (a locked doll's lock).
/// </summary>
public sealed class LobbyDrag : Component, IDragHandler, IPointerClickHandler
{
    /// <summary>Design pixels per second above which a release counts as a flick.</summary>
    public float _flickSpeed = 900f;
    /// <summary>Share of the pointer's travel the carousel follows past its ends.</summary>
    public float _edgeResistance = 0.3f;
    /// <summary>The drag speed is smoothed: this share of the last speed stays, the rest comes from the newest move.</summary>
    public const float KEPT_SPEED_SHARE = 0.4f, NEW_SPEED_SHARE = 0.6f;
    public Lobby _lobby;

    [NonSerialized] float _offset, _velocity, _pointerTravel;
    [NonSerialized] bool _dragging;
    [NonSerialized] readonly List<UIHit> _hits = new(8);

    public bool IsDragging => _dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        if (_lobby == null || !_lobby.IsActiveAndEnabled) return;
        _dragging = true;
        _offset = 0f;
        _pointerTravel = 0f;
        _velocity = 0f;
        _lobby.StopCarousel();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        float perUnit = ScreenPixelsPerSelectionUnit();
        if (perUnit <= 0f) return;
        _pointerTravel += e.Delta.X / perUnit;
        _offset = Resist(_pointerTravel);
        _lobby.DragCarousel(_offset);

        float dt = Time.UnscaledDeltaTime;
        float scale = Runtime.Screen.DesignScale;
        if (dt > 0f && scale > 0f)
        {
            float v = e.Delta.X / scale / dt;
            _velocity = _velocity * KEPT_SPEED_SHARE + v * NEW_SPEED_SHARE;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        _lobby.ReleaseCarousel(StepsFor(_offset, _velocity, _lobby._spacing, _flickSpeed));
    }

    /// <summary>
    /// Positions to move for a release: the nearest doll to the offset (a drag to the right brings the dolls on the
    /// left in), or one towards a flick that did not reach half a doll.
    /// </summary>
    public static int StepsFor(float offset, float velocity, float spacing, float flickSpeed)
    {
        if (!(spacing > 0f)) return 0;
        int steps = -(int)MathF.Round(offset / spacing, MidpointRounding.AwayFromZero);
        if (steps == 0 && MathF.Abs(velocity) >= flickSpeed) steps = velocity > 0f ? -1 : 1;
        return steps;
    }

    // Past the first or the last reachable doll the carousel gives only a little.
    float Resist(float travel)
    {
        float spacing = _lobby._spacing;
        float max = _lobby.PreviewIndex * spacing;
        float min = -(Math.Max(0, _lobby.MaxPosition) - _lobby.PreviewIndex) * spacing;
        if (travel > max) return max + (travel - max) * _edgeResistance;
        if (travel < min) return min + (travel - min) * _edgeResistance;
        return travel;
    }

    float ScreenPixelsPerSelectionUnit()
    {
        var cam = Camera.Main(Runtime);
        var sel = _lobby._dollSelection;
        if (cam == null || sel == null) return 0f;
        return cam.PixelsPerUnit * MathF.Abs(sel.LossyScale.X);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_dragging) return;
        var ui = Runtime.UI;
        var own = GetComponentInParent<Canvas>();
        ui.RaycastAll(e.Position, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Canvas == own) continue;
            var button = hit.SceneObject.GetComponentInParent<Button>();
            if (button == null) continue;
            if (button.IsInteractable) button.OnClick.Invoke();
            break;
        }
        _hits.Clear();
    }
}
