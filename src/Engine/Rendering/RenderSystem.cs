namespace Engine;

/// <summary>Turns the scene into a list of draw commands for the backend.</summary>
public sealed class RenderSystem
{
    readonly Runtime _rt;
    internal RenderSystem(Runtime rt) { _rt = rt; }
}
