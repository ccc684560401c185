namespace DollMakeover;

/// <summary>
/// Blends two sprite renderers from one look to the other through their materials' "_Percent" (0 = start look,
/// 1 = end look), with a label shown before the switch and another after it. The comparison step starts it.
/// </summary>
public sealed class SpriteTransition : Component
{
    /// <summary>Shortest blend: a blend of no time still takes one frame to land on the end look.</summary>
    public const float MIN_DURATION = 0.0001f;

    public SpriteRenderer _startSprite, _endSprite;
    /// <summary>Blend time in seconds.</summary>
    public float _duration = 1f;
    /// <summary>Seconds before the blend starts.</summary>
    public float _delay = 1f;
    public SceneObject _before, _after;

    [NonSerialized] Routine _blend;

    protected override void OnCreate()
    {
        SetPercent(0f);
        if (!(_duration > 0f)) _duration = MIN_DURATION;
    }

    /// <summary>Starts the blend: the before label, the delay, then the after label and the blend itself.</summary>
    public void Transition()
    {
        if (_blend != null) StopRoutine(_blend);
        _blend = StartRoutine(Blend());
    }

    /// <summary>The before label is shown exactly when <paramref name="isActive"/>, the after label exactly when not.</summary>
    public void SetActiveText(bool isActive)
    {
        _before?.SetActive(isActive);
        _after?.SetActive(!isActive);
    }

    IEnumerator Blend()
    {
        SetActiveText(true);
        yield return Wait.Seconds(_delay);
        SetActiveText(false);
        float elapsed = 0f;
        yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float p = Mathf.Clamp01(elapsed / _duration);
            SetPercent(p);
            if (p >= 1f) break;
            yield return null;
        }
        _blend = null;
    }

    void SetPercent(float p)
    {
        _startSprite?.Material?.SetFloat(Material.Percent, p);
        _endSprite?.Material?.SetFloat(Material.Percent, p);
    }
}
