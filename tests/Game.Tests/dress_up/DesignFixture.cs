/*
 * Runs the design scene under a test host so that tests can act as the designer: choose a slot,
 * press keys, tap previews, then read the doll, the editor and the log. The constructor registers
 * the game module before it loads the scene, and steps one frame before it looks up Design and
 * Editor. Dispose ends the host first and then deletes the content copy.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Design;

/// <summary>The "GD" scene on the real content (or on a temp copy of it, for tests that write files).</summary>
public sealed class DesignTool : IDisposable
{
    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameDesign Design { get; }
    public GameDesignEditor Editor { get; }
    public DollController Doll => Design._dollController;
    public List<string> Lines { get; } = new();
    public string ContentRoot { get; }
    /// <summary>
    /// Null when the tool runs on the real content, which Dispose must then leave in place.
    /// </summary>
    readonly string _copy;

    public DesignTool(bool copyContent = false)
    {
        ContentRoot = TestHost.GameContentRoot;
        if (copyContent)
        {
            _copy = TestHost.NewTempDir();
            TestHost.CopyTree(TestHost.GameContentRoot, _copy);
            ContentRoot = _copy;
        }
        Host = TestHost.Create(contentRoot: ContentRoot);
        // The lock keeps the list whole should log lines arrive on different threads.
        Host.Log.AddSink((_, m) => { lock (Lines) Lines.Add(m); });
        GameModule.Register(Runtime);
        Runtime.Scenes.LoadNow(DesignTemplates.SCENE_INDEX);
        Host.Step();
        Design = GameDesign.InstanceIfAny;
        Editor = Design.SceneObject.GetComponent<GameDesignEditor>();
    }

    public List<ItemWearablePreview> Shown() => Design.ListPreview.Where(p => p.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Null when nothing is worn in the slot.
    /// </summary>
    public string Worn(int slot) => Doll.GetCurrentItem(slot)?.Data.AssetName;

    /// <summary>Chooses a slot the way the drop-down does when the designer picks an option.</summary>
    public void Choose(WEARABLE_SLOT slot)
    {
        Design._typeSelectBox.Value = (int)slot;
        Host.Step();
    }

    public void Key(Key key)
    {
        Host.Pointer.Tap(key);
        Host.Step();
    }

    public void TapPreview(ItemWearablePreview p)
    {
        Host.Step(); // lay the list out
        Assert.True(((RectTransform)p.Transform).LocalToScreenPoint(Vector2.Zero, out var screen));
        Host.Tap(screen);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_copy != null) try { Directory.Delete(_copy, true); } catch { }
    }
}
