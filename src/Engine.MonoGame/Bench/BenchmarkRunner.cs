using System.Diagnostics;
using System.Globalization;
using FontStashSharp;

namespace Engine.MonoGame;

/// <summary>
/// Frame-cost benchmark of a running scene: per-frame update, draw-list build and GPU submission times, managed
/// bytes allocated per frame after warm-up, and for comparison the cost of drawing the same quads and texts with a
/// plain SpriteBatch, alternating frame by frame with the engine's path. Times are CPU time on the main thread (submission; under a software GL
/// the rasterising happens on its own threads).
/// </summary>
public sealed class BenchmarkRunner
{
    readonly int _warmupFrames;
    readonly double _seconds;
    // Sized up front so recording a frame does not allocate.
    readonly List<double> _update = new(1 << 16), _build = new(1 << 16), _execute = new(1 << 16), _sprite = new(1 << 16), _passes = new(1 << 16), _total = new(1 << 16), _frame = new(1 << 16), _interval = new(1 << 16);
    readonly List<long> _bytes = new(1 << 16), _frameBytes = new(1 << 16);
    readonly Stopwatch _wall = new();
    long _t0, _alloc0, _frameAlloc0 = -1, _loopStart;
    // The last frame was drawn by the engine's path: its whole loop (with the present) is timed at the next update.
    bool _engineDrewLast;
    double _updateMs, _buildMs;
    long _updateBytes, _buildBytes;
    int _frames, _readyFrames, _quads, _texts, _drawCalls;
    SpriteBatch? _batch;
    MonoGameHost? _host;
    BenchTarget? _target;

    public string Scene { get; }
    public bool IsDone { get; private set; }

    public BenchmarkRunner(string scene, double seconds, int warmupFrames = 120)
    {
        Scene = scene; _seconds = Math.Max(0.5, seconds); _warmupFrames = warmupFrames;
    }

    bool Measuring => _frames >= _warmupFrames;

    // The host calls the runner only once it is attached.
    MonoGameHost Host => _host ?? throw new InvalidOperationException("The benchmark runner is not attached to a host");

    /// <summary>Frames are counted (warm-up, then measuring) only once the game's screen is up.</summary>
    bool Ready => _target?.Ready == null || _target.Ready();

    public void Attach(MonoGameHost host)
    {
        _host = host; host.Bench = this;
        _target = host.Runtime.GetService<BenchTarget>();
    }

    /// <summary>Frames in the cycle: the engine, raw SpriteBatch, and (painting screens) raw SpriteBatch with the passes.</summary>
    int Cycle => _target != null && _target.WithPasses ? 3 : 2;

    internal void BeginUpdate()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (Measuring && _frameAlloc0 >= 0) _frameBytes.Add(now - _frameAlloc0);
        _frameAlloc0 = now;
        if (_frames == _warmupFrames) _wall.Start();
        long loop = Stopwatch.GetTimestamp();
        if (_engineDrewLast && Measuring) _interval.Add((loop - _loopStart) * 1000.0 / Stopwatch.Frequency);
        _engineDrewLast = false;
        _loopStart = loop;
        _alloc0 = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    internal void EndUpdate()
    {
        _updateMs = Ms(_t0);
        _updateBytes = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
    }

    internal void BeginBuild()
    {
        _alloc0 = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    internal void EndBuild(DrawList list)
    {
        _buildMs = Ms(_t0);
        _buildBytes = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
    }

    /// <summary>
    /// Every other measured frame is drawn by the plain SpriteBatch instead of the engine's path, each alone on the
    /// screen, so neither waits on the other's rasterising. True when this frame was drawn here.
    /// </summary>
    internal bool DrawsThisFrame(DrawList list)
    {
        if (!Ready) return false;
        // A frame that redraws the screen cache must really draw it, or the engine's next frames would show a stale one.
        if (Host.Runtime.Rendering.StaticRunRedrawn) return false;
        // Alternating through the warm-up too, so SpriteBatch's first-use allocations happen before measuring.
        int phase = _readyFrames % Cycle;
        if (phase == 0) return false;
        double ms = phase == 1 ? DrawWithSpriteBatch(list) : DrawWithPasses(list);
        if (Measuring)
        {
            _update.Add(_updateMs);
            _build.Add(_buildMs);
            (phase == 1 ? _sprite : _passes).Add(ms);
        }
        _frames++; _readyFrames++;
        if (Measuring && _wall.Elapsed.TotalSeconds >= _seconds) IsDone = true;
        return true;
    }

    internal void BeginExecute()
    {
        _alloc0 = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    internal void EndExecute()
    {
        double exec = Ms(_t0);
        long execBytes = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
        if (!Ready) return;
        _readyFrames++;
        if (Measuring)
        {
            _update.Add(_updateMs);
            _build.Add(_buildMs);
            _execute.Add(exec);
            _total.Add(_buildMs + exec);
            _frame.Add(_updateMs + _buildMs + exec);
            _bytes.Add(_updateBytes + _buildBytes + execBytes);
            _drawCalls = Host.Executor.DrawCalls;
            _engineDrewLast = true;
        }
        _frames++;
        if (Measuring && _wall.Elapsed.TotalSeconds >= _seconds) IsDone = true;
    }

    static double Ms(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    double DrawWithSpriteBatch(DrawList list)
    {
        var device = Host.GraphicsDevice;
        var batch = _batch ??= new SpriteBatch(device);
        // Uploads and targets are made outside the timing, as the real path does before its passes.
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Quad && c.Texture is RenderTexture rt) Host.Resources.Prepare(rt);
            else if (c.Op == DrawOp.Quad) Host.Resources.Resolve(c.Texture ?? Texture.White);
        }
        device.SetRenderTarget(null);
        device.Clear(XnaColor.Black);
        long t0 = Stopwatch.GetTimestamp();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        int quads = 0, texts = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Quad)
            {
                var tex = Host.Resources.Resolve(c.Texture ?? Texture.White);
                if (tex == null) continue;
                DrawQuad(batch, tex, ref c);
                quads++;
            }
            else if (c.Op == DrawOp.Text && Host.Fonts.HasFonts && !string.IsNullOrEmpty(c.Text))
            {
                var font = Host.Fonts.FontFor(c.FontSize, out float s);
                batch.DrawString(font, c.Text, new XnaVector2(c.P0.X, c.P0.Y), PremultipliedBlend.Premultiply(c.Color),
                                  c.Rotation, XnaVector2.Zero, new XnaVector2(s, s));
                texts++;
            }
        }
        batch.End();
        double ms = Ms(t0);
        _quads = quads; _texts = texts;
        return ms;
    }

    /// <summary>
    /// The same list drawn by plain SpriteBatch code that also switches to each pass's render target and clears it
    /// as asked, with each quad's blend state: what a hand-written painting screen would have to do.
    /// </summary>
    double DrawWithPasses(DrawList list)
    {
        var device = Host.GraphicsDevice;
        var batch = _batch ??= new SpriteBatch(device);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.BeginPass && c.Target != null) Host.Resources.Prepare(c.Target);
            else if (c.Op == DrawOp.Quad && c.Texture is RenderTexture rt) Host.Resources.Prepare(rt);
            else if (c.Op == DrawOp.Quad) Host.Resources.Resolve(c.Texture ?? Texture.White);
        }
        long t0 = Stopwatch.GetTimestamp();
        bool open = false;
        BlendMode blend = BlendMode.Alpha;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.BeginPass)
            {
                if (open) { batch.End(); open = false; }
                device.SetRenderTarget(c.Target == null ? null : Host.Resources.Prepare(c.Target));
                if (c.ClearTarget || c.Target == null) device.Clear(c.Target == null ? XnaColor.Black : PremultipliedBlend.Premultiply(c.ClearColor));
            }
            else if (c.Op == DrawOp.Quad)
            {
                var tex = Host.Resources.Resolve(c.Texture ?? Texture.White);
                if (tex == null) continue;
                if (!open || c.Blend != blend)
                {
                    if (open) batch.End();
                    blend = c.Blend;
                    batch.Begin(SpriteSortMode.Deferred, PremultipliedBlend.For(blend), SamplerState.LinearClamp);
                    open = true;
                }
                DrawQuad(batch, tex, ref c);
            }
        }
        if (open) batch.End();
        return Ms(t0);
    }

    static void DrawQuad(SpriteBatch batch, Texture2D tex, ref DrawCommand c)
    {
        var edge = c.P1 - c.P0;
        var down = c.P3 - c.P0;
        var src = new Xna.Rectangle((int)(c.Uv0.X * tex.Width), (int)(c.Uv0.Y * tex.Height),
                                    Math.Max(1, (int)((c.Uv1.X - c.Uv0.X) * tex.Width)), Math.Max(1, (int)((c.Uv1.Y - c.Uv0.Y) * tex.Height)));
        var scale = new XnaVector2(edge.Length() / src.Width, down.Length() / src.Height);
        batch.Draw(tex, new XnaVector2(c.P0.X, c.P0.Y), src, PremultipliedBlend.Premultiply(c.Color),
                    MathF.Atan2(edge.Y, edge.X), XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    internal void Report(MonoGameHost host)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = _update.Count;
        string Line(string name, List<double> v) =>
            string.Format(inv, "bench: {0,-22} median {1,7:0.000} ms   p99 {2,7:0.000} ms", name, Percentile(v, 0.5), Percentile(v, 0.99));
        var total = _total;
        var lines = new List<string>
        {
            string.Format(inv, "bench: scene {0}, {1} frames measured in {2:0.0} s after {3} warm-up frames ({4} drawn by the engine, {5} by SpriteBatch), screen {6}x{7}",
                          Scene, n, _wall.Elapsed.TotalSeconds, _warmupFrames, _execute.Count, _sprite.Count, host.Runtime.Screen.Width, host.Runtime.Screen.Height),
            string.Format(inv, "bench: last frame {0} quads, {1} texts, {2} draw calls; {3} render targets",
                          _quads, _texts, _drawCalls, host.Resources.TargetCount),
            Line("update", _update),
            Line("draw (build list)", _build),
            Line("draw (GPU submit)", _execute),
            Line("draw (total)", total),
            Line("raw SpriteBatch", _sprite),
            string.Format(inv, "bench: draw total / raw SpriteBatch = {0:0.00} (median)",
                          Percentile(_sprite, 0.5) > 0 ? Percentile(total, 0.5) / Percentile(_sprite, 0.5) : 0),
            string.Format(inv, "bench: frame (update + draw total) median {0:0.000} ms", Percentile(_frame, 0.5)),
            string.Format(inv, "bench: whole loop of an engine frame (wall, with the present) median {0:0.000} ms", Percentile(_interval, 0.5)),
            string.Format(inv, "bench: allocated per frame (update + draw): mean {0:0.0} B, max {1} B, frames with any {2}/{3}",
                          Mean(_bytes), Max(_bytes), CountPositive(_bytes), _bytes.Count),
            string.Format(inv, "bench: allocated per whole frame (with MonoGame's loop): mean {0:0.0} B, max {1} B",
                          Mean(_frameBytes), Max(_frameBytes)),
        };
        if (_passes.Count > 0)
        {
            lines.Insert(7, Line("raw SB with passes", _passes));
            lines.Add(string.Format(inv, "bench: draw total / raw SpriteBatch with the same passes = {0:0.00} (median)",
                                    Percentile(_passes, 0.5) > 0 ? Percentile(total, 0.5) / Percentile(_passes, 0.5) : 0));
        }
        foreach (var l in lines) host.Log.Info(l);
    }

    static double Mean(List<long> v) { if (v.Count == 0) return 0; double s = 0; foreach (var x in v) s += x; return s / v.Count; }
    static long Max(List<long> v) { long m = 0; foreach (var x in v) m = Math.Max(m, x); return m; }
    static int CountPositive(List<long> v) { int c = 0; foreach (var x in v) if (x > 0) c++; return c; }
}
