namespace Engine;

/// <summary>
/// A 1 × 1 world-unit quad centred on its object (scale the object to size it) drawn with a <see cref="Material"/>.
/// Looks that work off-screen (erasing an overlay by strokes, strokes kept inside a shape) get their off-screen pass
/// from the render system before any screen pass, then draw the result here.
/// </summary>
public class QuadRenderer : Renderer
{
    public Material? Material;
    /// <summary>Multiplies the material's colour.</summary>
    public Color Color = Color.White;

    public override void Emit(DrawList list, in RenderView view)
    {
        if (Material == null || Transform is not { } t) return;
        var m = t.LocalToWorld * view.WorldToTarget;
        var p0 = Vector2.Transform(new Vector2(-0.5f, 0.5f), m);
        var p1 = Vector2.Transform(new Vector2(0.5f, 0.5f), m);
        var p2 = Vector2.Transform(new Vector2(0.5f, -0.5f), m);
        var p3 = Vector2.Transform(new Vector2(-0.5f, -0.5f), m);
        Material.EmitOnTarget(list, p0, p1, p2, p3, null, Vector2.Zero, Vector2.One, Color);
    }

    public override bool EmitOffscreen(DrawList list) => Material != null && Material.EmitOffscreen(list);

    /// <summary>The quad owns its material's off-screen texture: it goes with the quad.</summary>
    protected override void OnDestroy() => Material?.Release();
}
