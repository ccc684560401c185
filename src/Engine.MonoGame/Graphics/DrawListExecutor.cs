using System.Diagnostics;
using FontStashSharp.Interfaces;

namespace Engine.MonoGame;

/// <summary>
/// Plays a <see cref="DrawList"/> on the GPU: render-texture passes first, then the screen passes (switching
/// targets after drawing to the back buffer would lose what was drawn). Quads and glyphs share one batch of
/// premultiplied vertices drawn with a <see cref="BasicEffect"/>; the batch breaks on a texture, blend, sampler
/// or clip change.
/// </summary>
internal sealed class DrawListExecutor : IFontStashRenderer2, IDisposable
{
    const int MaxQuads = 4096;

    readonly GraphicsDevice _device;
    readonly GpuResources _resources;
    readonly FontText _fonts;
    readonly PixelReadback _readback;
    readonly Log _log;
    readonly BasicEffect _effect;
    readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly short[] _indices = new short[MaxQuads * 6];
    readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false, Name = "plain" };
    readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "clipped" };

    int _quads;
    // What the quads in the batch share; set by the first quad after a flush.
    Texture2D? _texture;
    BlendState? _blend;
    SamplerState? _sampler;
    bool _clip;
    // The pass is limited to a band: clearing a clip goes back to the band, not to the whole target.
    bool _banded;
    Xna.Rectangle _bounds;
    BlendState? _textBlend;

    /// <summary>Draw calls and quads of the last <see cref="Execute"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }
    /// <summary>Text commands of the last <see cref="Execute"/>, their stopwatch ticks, and the same for its warmed texts.</summary>
    public int Texts { get; private set; }
    public long TextTicks { get; private set; }
    public int Warmed { get; private set; }
    public long WarmTicks { get; private set; }

    readonly GlyphWarmer _glyphWarmer;

    public DrawListExecutor(GraphicsDevice device, GpuResources resources, FontText fonts, Log log)
    {
        _device = device; _resources = resources; _fonts = fonts; _log = log;
        _readback = new PixelReadback(device, log);
        _glyphWarmer = new GlyphWarmer(device);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 2); _indices[i++] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>
    /// Draws the list. Screen passes go to <paramref name="screen"/> (null: the back buffer) of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels, which is cleared to black first.
    /// </summary>
    public void Execute(DrawList list, RenderTarget2D? screen, int screenWidth, int screenHeight)
    {
        DrawCalls = 0; Quads = 0; Texts = 0; TextTicks = 0;
        _resources.Prune();
        for (int i = 0; i < list.Uploads.Count; i++) _resources.Resolve(list.Uploads[i]);
        WarmTexts(list);
        // Before the targets' clears are queued: each atlas update makes MonoGame finish the GL pipeline.
        if (!_glyphsWarmed) { _glyphsWarmed = true; RasteriseGlyphs(list); }
        PrepareTargets(list);
        RunPasses(list, offscreen: true, screenWidth, screenHeight);

        _device.SetRenderTarget(screen);
        _device.Viewport = new Viewport(0, 0, screenWidth, screenHeight);
        _device.Clear(XnaColor.Black);
        RunPasses(list, offscreen: false, screenWidth, screenHeight);
        Flush();
    }

    /// <summary>
    /// Creates, resizes and clears the render textures this list touches and uploads its new pictures, before any
    /// pass draws. MonoGame finishes the whole GL pipeline after every texture it creates or fills: done here the
    /// pipeline is empty (the last frame was presented), done between passes it would wait for them all.
    /// </summary>
    void PrepareTargets(DrawList list)
    {
        // Pictures first: a target's clear is drawing the next upload would wait for.
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Quad && c.Texture is { } t && t is not RenderTexture) _resources.Resolve(t);
        }
        _resources.Resolve(Texture.White);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.BeginPass && c.Target != null) _resources.Prepare(c.Target);
            else if (c.Texture is RenderTexture rt) _resources.Prepare(rt);
        }
        for (int i = 0; i < list.Readbacks.Count; i++)
            if (list.Readbacks[i].Source != null) _resources.Prepare(list.Readbacks[i].Source);
    }

    // Like the uploads: an atlas update finishes the GL pipeline, which is empty only before the first pass.
    void WarmTexts(DrawList list)
    {
        Warmed = list.TextWarms.Count;
        WarmTicks = 0;
        if (Warmed == 0) return;
        long began = Stopwatch.GetTimestamp();
        for (int i = 0; i < list.TextWarms.Count; i++)
        {
            var w = list.TextWarms[i];
            _fonts.Warm(_glyphWarmer, w.Text, w.MinPixels, w.MaxPixels);
        }
        WarmTicks = Stopwatch.GetTimestamp() - began;
    }

    bool _glyphsWarmed;

    /// <summary>
    /// Puts the glyphs of the list's texts into the font atlas before anything is drawn. MonoGame finishes the GL
    /// pipeline after each atlas update: done between the first frame's draws, each waited for the full-screen
    /// picture queued before it (~4 ms of the first frame here). Later frames add few glyphs and skip this pass.
    /// </summary>
    void RasteriseGlyphs(DrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Text) _fonts.Draw(_glyphWarmer, in c, XnaColor.White);
        }
    }

    /// <summary>A text renderer that lays glyphs into the atlas and draws nothing.</summary>
    sealed class GlyphWarmer : IFontStashRenderer2
    {
        public GlyphWarmer(GraphicsDevice device) { GraphicsDevice = device; }
        public GraphicsDevice GraphicsDevice { get; }
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
                             ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        { }
    }

    void RunPasses(DrawList list, bool offscreen, int screenWidth, int screenHeight)
    {
        // Commands before the first pass belong to the screen.
        bool active = !offscreen;
        RenderTexture? current = null;
        if (active) BeginScreenPass(default, screenWidth, screenHeight, false, default);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.BeginPass)
            {
                Flush();
                var target = c.Target;
                active = (target != null) == offscreen;
                if (!active) continue;
                if (target != null)
                {
                    var gpu = _resources.Prepare(target);
                    if (gpu == null) { active = false; continue; }
                    _device.SetRenderTarget(gpu);
                    current = target;
                    BeginScreenPass(c.Viewport, gpu.Width, gpu.Height, c.ClearTarget, c.ClearColor);
                }
                else BeginScreenPass(c.Viewport, screenWidth, screenHeight, c.ClearTarget, c.ClearColor);
                if (c.Clip.Width > 0 && c.Clip.Height > 0) LimitPass(c.Clip);
                continue;
            }
            if (!active) continue;
            switch (c.Op)
            {
                case DrawOp.Quad: AddQuad(ref c, current); break;
                case DrawOp.Text:
                    long began = Stopwatch.GetTimestamp();
                    _textBlend = PremultipliedBlend.For(c.Blend);
                    _fonts.Draw(this, in c, PremultipliedBlend.Premultiply(c.Color));
                    Texts++;
                    TextTicks += Stopwatch.GetTimestamp() - began;
                    break;
                case DrawOp.SetClip: SetClip(c.Clip); break;
                case DrawOp.ClearClip: Flush(); _clip = _banded; if (_banded) _device.ScissorRectangle = _bounds; break;
            }
        }
        Flush();
    }

    void BeginScreenPass(Rect viewport, int width, int height, bool clear, Color clearColor)
    {
        var full = new Xna.Rectangle(0, 0, width, height);
        var vp = viewport.Width > 0 && viewport.Height > 0 ? Intersect(ToPixels(viewport), full) : full;
        if (vp.Width <= 0 || vp.Height <= 0) vp = full;
        _bounds = vp;
        _device.Viewport = new Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        // Coordinates stay target pixels; the viewport only limits where they land.
        _effect.Projection = Xna.Matrix.CreateOrthographicOffCenter(vp.X, vp.X + vp.Width, vp.Y + vp.Height, vp.Y, 0f, 1f);
        _effect.View = Xna.Matrix.Identity;
        _effect.World = Xna.Matrix.Identity;
        _clip = false;
        _banded = false;
        if (!clear) return;
        // GL's clear ignores the viewport: a partial viewport is filled with a replacing quad instead.
        if (vp == full) { _device.Clear(PremultipliedBlend.Premultiply(clearColor)); return; }
        if (_resources.Resolve(Texture.White) is not { } white) return;
        Reserve(white, PremultipliedBlend.For(BlendMode.Replace), SamplerState.PointClamp);
        var col = PremultipliedBlend.Premultiply(clearColor);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(vp.X, vp.Y, 0f), col, XnaVector2.Zero);
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(vp.Right, vp.Y, 0f), col, XnaVector2.UnitX);
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(vp.Right, vp.Bottom, 0f), col, XnaVector2.One);
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(vp.X, vp.Bottom, 0f), col, XnaVector2.UnitY);
        _quads++;
    }

    /// <summary>
    /// Keeps the rest of the pass inside <paramref name="band"/> with the scissor, the projection unchanged: every
    /// pixel comes out as a pass over the whole target would draw it. The pass's clear (already queued) is not cut.
    /// </summary>
    void LimitPass(Rect band)
    {
        SetClip(band);
        _bounds = _device.ScissorRectangle;
        _banded = true;
    }

    void SetClip(Rect clip)
    {
        Flush();
        var r = Intersect(ToPixels(clip), _bounds);
        if (r.Width < 0) r.Width = 0;
        if (r.Height < 0) r.Height = 0;
        _device.ScissorRectangle = r;
        _clip = true;
    }

    static Xna.Rectangle ToPixels(Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        return new Xna.Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    static Xna.Rectangle Intersect(Xna.Rectangle a, Xna.Rectangle b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new Xna.Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void AddQuad(ref DrawCommand c, RenderTexture? current)
    {
        var source = c.Texture ?? Texture.White;
        // A target cannot sample itself.
        if (current != null && ReferenceEquals(source, current)) return;
        var tex = _resources.Resolve(source);
        if (tex == null) return;
        var sampler = source.PointFilter ? SamplerState.PointClamp : SamplerState.LinearClamp;
        var blend = PremultipliedBlend.For(c.Blend);
        Reserve(tex, blend, sampler);
        var col = PremultipliedBlend.Premultiply(c.Color);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(c.P0.X, c.P0.Y, 0f), col, new XnaVector2(c.Uv0.X, c.Uv0.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(c.P1.X, c.P1.Y, 0f), col, new XnaVector2(c.Uv1.X, c.Uv0.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(c.P2.X, c.P2.Y, 0f), col, new XnaVector2(c.Uv1.X, c.Uv1.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(c.P3.X, c.P3.Y, 0f), col, new XnaVector2(c.Uv0.X, c.Uv1.Y));
        _quads++;
    }

    void Reserve(Texture2D tex, BlendState blend, SamplerState sampler)
    {
        if (_quads > 0 && (tex != _texture || blend != _blend || sampler != _sampler || _quads == MaxQuads)) Flush();
        _texture = tex; _blend = blend; _sampler = sampler;
    }

    /// <summary>Glyph quads from FontStashSharp, already in target pixels with our premultiplied colour.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
                         ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, _textBlend ?? PremultipliedBlend.For(BlendMode.Alpha), SamplerState.LinearClamp);
        int v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomRight;
        _vertices[v + 3] = bottomLeft;
        _quads++;
    }

    void Flush()
    {
        if (_quads == 0) return;
        _device.BlendState = _blend;
        _device.SamplerStates[0] = _sampler;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clip ? _clipped : _plain;
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        Quads += _quads;
        _quads = 0;
    }

    readonly List<ReadbackRequest> _toRead = new();

    /// <summary>Keeps the list's readbacks (after it was drawn) for <see cref="AnswerReadbacks"/> in the next frame.</summary>
    public void QueueReadbacks(DrawList list)
    {
        for (int i = 0; i < list.Readbacks.Count; i++)
        {
            var req = list.Readbacks[i];
            if (req?.Source != null && req.Done != null) _toRead.Add(req);
        }
    }

    /// <summary>
    /// Starts the reads queued last frame, before anything draws into their targets again. By now the frame that drew
    /// them has been presented, which waited for the GL to finish it, so the copy into the pixel buffer does not wait
    /// for that frame's drawing as it would right after the pass.
    /// </summary>
    void StartReadbacks()
    {
        for (int i = 0; i < _toRead.Count; i++)
        {
            var req = _toRead[i];
            if (req.IsCancelled) continue;
            var gpu = _resources.Resolve(req.Source) as RenderTarget2D;
            if (gpu == null) { _log.Warning($"readback of released render texture '{req.Source.Name}' skipped"); continue; }
            try { _readback.Start(req, gpu); }
            catch (Exception e) { _log.Error($"readback of '{req.Source.Name}' failed: {e.Message}"); }
        }
        _toRead.Clear();
    }

    /// <summary>
    /// Starts last frame's reads and moves the reads in flight on without waiting; answers, on this thread, the ones
    /// whose pixels are ready. Binds targets, so it runs before the frame draws.
    /// </summary>
    public void AnswerReadbacks()
    {
        StartReadbacks();
        _readback.Poll();
    }

    /// <summary>Reads in flight and GL pixel buffers alive (tests and the benchmark).</summary>
    public int PendingReadbacks => _readback.Pending;
    public int ReadbackBuffers => _readback.Buffers;
    public bool AsynchronousReadbacks => _readback.IsAsynchronous;

    public void Dispose()
    {
        _readback.Dispose();
        _effect.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }
}
