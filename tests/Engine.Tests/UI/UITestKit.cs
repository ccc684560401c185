using TestKit;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees on a headless host. With a 1080 × 1920 screen one canvas unit is one pixel and
/// the canvas origin (its centre) is screen pixel (540, 960).</summary>
static class UITestKit
{
    public static Canvas MakeCanvas(TestHost host, int width = 1080, int height = 1920, int sortOrder = 0)
    {
        host.Runtime.Screen.Resize(width, height);
        var so = new SceneObject("Canvas", rectTransform: true) { Layer = Layers.UI };
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A centre-anchored rectangle whose pivot sits <paramref name="pos"/> from the parent's centre.</summary>
    public static RectTransform MakeRect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, parent, rectTransform: true);
        var rt = (RectTransform)so.Transform;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image MakeImage(Transform parent, string name, Vector2 pos, Vector2 size)
        => MakeRect(parent, name, pos, size).SceneObject.AddComponent<Image>();

    public static Button MakeButton(Transform parent, string name, Vector2 pos, Vector2 size, Action onClick = null)
    {
        var img = MakeImage(parent, name, pos, size);
        var b = img.SceneObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>Screen pixel of a canvas point on the default 1080 × 1920 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(540 + x, 960 + y);

    public static void Press(TestHost host, Vector2 screen) { host.Pointer.Press(screen); host.Step(); }
    public static void MoveTo(TestHost host, Vector2 screen) { host.Pointer.MoveTo(screen); host.Step(); }
    public static void Release(TestHost host) { host.Pointer.Release(); host.Step(); }

    public static DrawList Emit(TestHost host, Canvas canvas)
    {
        var list = new DrawList();
        canvas.EmitOverlay(list, host.Runtime.Screen.Width, host.Runtime.Screen.Height);
        return list;
    }

    public static List<DrawCommand> Ops(DrawList list, DrawOp op)
    {
        var r = new List<DrawCommand>();
        for (int i = 0; i < list.Count; i++) if (list[i].Op == op) r.Add(list[i]);
        return r;
    }
}
