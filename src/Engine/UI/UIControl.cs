namespace Engine;

public enum ControlState { Normal, Pressed, Selected, Disabled }

/// <summary>Colours a control multiplies into its target graphic for each state.</summary>
[Serializable]
public struct ControlTints
{
    public Color Normal, Pressed, Selected, Disabled;

    public static ControlTints Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.8f, 0.8f, 0.8f, 1f),
        Selected = Color.White,
        Disabled = new Color(0.7f, 0.7f, 0.7f, 0.6f),
    };

    public readonly Color For(ControlState s) => s switch
    {
        ControlState.Pressed => Pressed,
        ControlState.Selected => Selected,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control the player presses (button, drop-down): it can be made non-interactable and tints its target graphic
/// by state. Pressed lasts from the press to its end; Selected marks the control pressed last until another press.
/// </summary>
public abstract class UIControl : Component
{
    [DoNotClone] internal bool _pressed;

    public bool Interactable = true;
    /// <summary>The graphic tinted by state; when null at first use, the graphic on the same object.</summary>
    public Graphic? TargetGraphic;
    public ControlTints Tints = ControlTints.Default;
    /// <summary>Whether the state tints are applied at all.</summary>
    public bool UseTints = true;

    /// <summary>Interactable, active, and not under a canvas group that turns interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(Transform);

    public ControlState State
    {
        get
        {
            if (!IsInteractable) return ControlState.Disabled;
            return StateWhenInteractable;
        }
    }

    ControlState StateWhenInteractable
    {
        get
        {
            if (_pressed) return ControlState.Pressed;
            var ui = Runtime?.UI;
            return ui != null && ui.Selected == SceneObject ? ControlState.Selected : ControlState.Normal;
        }
    }

    /// <summary>Called by the draw walk, which already knows whether enclosing groups allow interaction.</summary>
    internal void ApplyTint(bool groupsAllow)
    {
        if (!UseTints) return;
        var g = TargetGraphic ??= GetComponent<Graphic>();
        if (g == null) return;
        var state = Interactable && Enabled && groupsAllow ? StateWhenInteractable : ControlState.Disabled;
        g._tint = Tints.For(state);
    }

    protected internal virtual void OnPressStart(PointerEventData e) { _pressed = true; }
    protected internal virtual void OnPressEnd(PointerEventData e) { _pressed = false; }
}
