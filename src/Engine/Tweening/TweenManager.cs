namespace Engine;

/// <summary>Runs every tween once per frame. (Being built: see the tweening work.)</summary>
public sealed class TweenManager
{
    readonly Runtime _rt;
    internal TweenManager(Runtime rt) { _rt = rt; }
    internal void Update() { }
}
