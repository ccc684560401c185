namespace DollMakeover;

/// <summary>A spot of a step (a pimple, a cream spot, a cheek) that tells its step once when a tool touches it.</summary>
public sealed class FocusPoint : Component
{
    public const string TOOLS_TAG = "Tools";

    /// <summary>The object carrying the step to notify.</summary>
    public SceneObject _controller;
    /// <summary>Optional: shown while the point waits for a touch.</summary>
    public SceneObject _visual;
    /// <summary>Index of the spot in the step's own arrays.</summary>
    public int _customData;
    [NonSerialized] public bool _isActive;

    public int CustomData => _customData;
    public bool IsActive => _isActive;

    protected override void OnCreate() => ToggleState(true);

    public void ToggleState(bool isEnable)
    {
        _isActive = isEnable;
        _visual?.SetActive(isEnable);
    }

    protected override void OnContactBegin(Collider2D other)
    {
        if (!_isActive || other == null || other.Tag != TOOLS_TAG) return;
        ToggleState(false);
        var step = _controller?.GetComponent<IStep>();
        step?.OnTriggerFocus(this);
    }
}
