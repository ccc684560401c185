namespace Engine;

/// <summary>
/// Fades, disables or lets the pointer through a whole subtree. Alphas multiply down the tree; a group that is not
/// interactable stops pointer events to everything under it; a group that does not block raycasts makes its whole
/// subtree transparent to the pointer. <see cref="Alpha"/> stays within 0..1, so an overshooting ease cannot push
/// it past either end.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"CanvasGroup '{Name}': alpha NaN ignored"); return; }
            _alpha = Mathf.Clamp01(value);
        }
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
