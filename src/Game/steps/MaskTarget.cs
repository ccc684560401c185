using System.Globalization;

namespace DollMakeover;

/// <summary>
/// The set-up shared by <see cref="MaskTexture"/> and <see cref="ReveseMaskTexture"/>: a mask camera that draws the
/// tools' stamps into a render texture of the source texture's size, cleared for two drawn frames and then left to
/// accumulate, and a quad whose material combines that texture with the source.
/// </summary>
internal static class MaskTarget
{
    /// <summary>Object layer of the stamps that tools carry; only mask cameras draw it.</summary>
    public const int STAMP_LAYER = 11;
    public const string STAMP_LAYER_NAME = "Stamp";

    public const float PIXELS_PER_UNIT = 100f;

    /// <summary>
    /// Our end-of-frame routines run before the frame is drawn, so the first wait ends before the first draw: the
    /// third wait is the one that comes after the second draw. Switching to accumulate then leaves the frame of
    /// the set-up and the next one cleared, and stamps from the following frame on stay.
    /// </summary>
    public const int CLEARED_DRAWS = 3;

    /// <summary>Keeps stamps off the screen: the main camera must not see the stamp layer.</summary>
    public static void HideStampsFrom(Camera camera)
    {
        if (camera != null) camera.CullingMask &= ~(1 << STAMP_LAYER);
    }

    /// <summary>
    /// A material of the quad's own: template copies share their authored material, and a material owns the
    /// intermediate target of its off-screen pass.
    /// </summary>
    public static Material OwnCopy(Material authored, QuadRenderer quad, MaterialLook fallbackLook)
    {
        var copy = new Material(authored?.Look ?? fallbackLook) { Name = authored?.Name ?? "mask" };
        if (authored != null) copy.Color = authored.Color;
        if (quad != null) quad.Material = copy;
        return copy;
    }

    /// <summary>
    /// Steps 1 to 8 of the set-up; the caller starts the routine that switches the camera to accumulate. Returns
    /// false (and logs) when something it needs is missing.
    /// </summary>
    public static bool Setup(Component owner, Camera camera, QuadRenderer quad, Material material, Texture texture,
                             ref RenderTexture renderTexture, bool strokesAreMain, string logFormat)
    {
        var log = owner.Log;
        if (texture == null || camera == null || quad == null || material == null)
        {
            log.Error($"{owner.GetType().Name} on '{owner.Name}': needs a texture, a mask camera, a quad and a material");
            return false;
        }
        int w = texture.Width, h = texture.Height;

        camera.ClearMode = CameraClearMode.SolidColor;

        renderTexture?.Release();
        renderTexture = new RenderTexture(w, h) { Name = owner.Name + " strokes" };
        renderTexture.Create();

        if (strokesAreMain)
        {
            material.SetTexture(Material.MainTex, renderTexture);
            material.SetTexture(Material.MaskTex, texture);
        }
        else
        {
            material.SetTexture(Material.MainTex, texture);
            material.SetTexture(Material.MaskTex, renderTexture);
        }

        var quadTransform = quad.Transform;
        quadTransform.LocalScale = new Vector3(w / PIXELS_PER_UNIT, h / PIXELS_PER_UNIT, 1f);

        Utils.ResizeRenderTexture(renderTexture, w, h);
        camera.TargetTexture = renderTexture;
        camera.DrawOnlyOnChange = true;
        camera.Enabled = true;

        var quadPos = quadTransform.Position;
        var camPos = camera.Transform.Position;
        camera.Transform.Position = new Vector3(quadPos.X, quadPos.Y, camPos.Z);

        float inherited = quadTransform.LossyScale.Y / quadTransform.LocalScale.Y;
        float size = MathF.Min(w / PIXELS_PER_UNIT, h / PIXELS_PER_UNIT) * 0.5f * inherited;
        camera.OrthographicSize = size;

        log.Info(string.Format(CultureInfo.InvariantCulture, logFormat, h / PIXELS_PER_UNIT, w / PIXELS_PER_UNIT, size));
        return true;
    }

    /// <summary>Waits out the cleared draws, then lets the strokes pile up.</summary>
    public static IEnumerator RenderMesh(Camera camera)
    {
        for (int i = 0; i < CLEARED_DRAWS; i++) yield return Wait.EndOfFrame;
        if (camera.IsAlive()) camera.ClearMode = CameraClearMode.Nothing;
    }
}
