using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The hand placement of the design tool: drag on the doll (off the UI) or arrow keys move the item worn in the
/// chosen slot, or with Tab one of its sub-pieces; W/S scale the item, Q/E turn it; Enter writes the placement into
/// the running content and into the item's placement source under content-src, so the next build keeps it. Every
/// change goes into the item asset and redraws the doll (<see cref="ItemWearableSO.NotifyEdited"/>).
/// </summary>
public sealed class GameDesignEditor : Component
{
    /// <summary>World units per arrow press.</summary>
    public const float STEP = 0.02f;
    public const float SCALE_STEP = 0.01f;
    /// <summary>Degrees per Q/E press.</summary>
    public const float ANGLE_STEP = 1f;

    public GameDesign _design;
    public Text _readout;

    [NonSerialized] bool _dragging;
    [NonSerialized] bool _unsaved;
    [NonSerialized] ItemWearableSO _shown;
    [NonSerialized] Vector3 _shownPos, _shownScale, _shownAngle;
    [NonSerialized] bool _shownUnsaved;
    /// <summary>-1: the item itself; otherwise the index of the sub-piece being placed.</summary>
    [NonSerialized] int _part = -1;
    [NonSerialized] int _shownPart = -1;
    [NonSerialized] ItemWearableSO _partOf;

    public bool Unsaved => _unsaved;

    /// <summary>The part arrows and drags move: -1 for the item, i for its sub-piece i.</summary>
    public int Part
    {
        get
        {
            var data = Target;
            // another item worn (or another slot chosen) starts again on the item itself
            if (data != _partOf) { _partOf = data; _part = -1; }
            if (data?.SubPieces == null || _part >= data.SubPieces.Count) _part = -1;
            return _part;
        }
    }

    /// <summary>Tab: the item, then each of its sub-pieces, then the item again.</summary>
    public void NextPart()
    {
        int part = Part;
        int count = Target?.SubPieces?.Count ?? 0;
        _part = part + 1 < count ? part + 1 : -1;
    }

    /// <summary>The object drawing sub-piece <paramref name="index"/> of the item worn in the chosen slot.</summary>
    public ItemSubPiece PieceObject(int index)
    {
        var item = _design?._dollController?.GetCurrentItem(_design.SlotValue);
        if (item == null || index < 0 || index >= item.Transform.ChildCount) return null;
        return item.Transform.GetChild(index).SceneObject.GetComponent<ItemSubPiece>();
    }

    /// <summary>The item the placement applies to: the one worn in the chosen slot.</summary>
    public ItemWearableSO Target
    {
        get
        {
            if (_design == null || _design._dollController == null) return null;
            return _design._dollController.GetCurrentItem(_design.SlotValue)?.Data;
        }
    }

    /// <summary>Moves by a world offset, multiplies X and Y scale by (1 + scaleStep) and turns by degrees; false when nothing is worn.</summary>
    public bool Nudge(Vector3 move, float scaleStep, float degrees)
    {
        var data = Target;
        if (data == null) return false;
        int part = Part;
        if (part >= 0 && move != Vector3.Zero)
        {
            // The piece's object moves by the world offset; its own write-back records the place in the item.
            var piece = PieceObject(part);
            if (piece == null) return false;
            var item = piece.Transform.Parent;
            var world = piece.Transform.Position + move;
            piece.Transform.LocalPosition = item.InverseTransformPoint(world);
            piece.WriteBack();
            move = Vector3.Zero;
        }
        var scale = data.Scale;
        float k = 1f + scaleStep;
        var next = new Vector3(scale.X * k, scale.Y * k, scale.Z);
        // A zero or flipped scale cannot be nudged back by multiplying.
        if (MathF.Abs(next.X) < 0.01f || MathF.Abs(next.Y) < 0.01f) next = scale;
        var angle = data.Angle;
        angle.Z += degrees;
        data.UpdateSize(data.Position + move, next, angle);
        data.NotifyEdited(Runtime);
        _unsaved = true;
        return true;
    }

    /// <summary>Writes the target's placement to its file; false when refused or failed.</summary>
    public bool Save()
    {
        var data = Target;
        if (data == null) { Log.Warning("GD: nothing worn in the chosen slot to write"); return false; }
        bool ok = GameDesignWriter.Write(Runtime.Resources, data, Log);
        var sources = Runtime.GetService<DesignSources>();
        if (sources == null) Log.Warning("GD: no content-src folder is known (--content-src); the change lasts until the next build");
        else ok &= GameDesignWriter.WriteSource(sources, Runtime.Resources, data, Log);
        if (ok) _unsaved = false;
        return ok;
    }

    protected override void Update()
    {
        var input = Input;
        if (input == null) return;
        var move = Vector3.Zero;
        float scale = 0f, angle = 0f;
        if (input.KeyPressed(Key.Left)) move.X -= STEP;
        if (input.KeyPressed(Key.Right)) move.X += STEP;
        if (input.KeyPressed(Key.Up)) move.Y += STEP;
        if (input.KeyPressed(Key.Down)) move.Y -= STEP;
        if (input.KeyPressed(Key.W)) scale += SCALE_STEP;
        if (input.KeyPressed(Key.S)) scale -= SCALE_STEP;
        if (input.KeyPressed(Key.Q)) angle += ANGLE_STEP;
        if (input.KeyPressed(Key.E)) angle -= ANGLE_STEP;
        if (input.KeyPressed(Key.Tab)) NextPart();

        if (input.PointerPressed) _dragging = !Runtime.UI.IsPointerOverUI(input.PointerPosition) && Target != null;
        if (!input.PointerHeld) _dragging = false;
        // The press frame's delta is the jump from wherever the pointer last was, not a drag.
        if (_dragging && !input.PointerPressed && input.PointerDelta != Vector2.Zero)
        {
            var cam = Camera.Main(Runtime);
            if (cam != null)
            {
                var p = input.PointerPosition;
                var q = p - input.PointerDelta;
                var a = cam.ScreenToWorld(new Vector3(q, 0f));
                var b = cam.ScreenToWorld(new Vector3(p, 0f));
                move += new Vector3(b.X - a.X, b.Y - a.Y, 0f);
            }
        }
        if (move != Vector3.Zero || scale != 0f || angle != 0f) Nudge(move, scale, angle);
        if (input.KeyPressed(Key.Enter)) Save();
        RefreshReadout();
    }

    /// <summary>Formats only when something shown has changed, so an idle tool allocates nothing.</summary>
    void RefreshReadout()
    {
        if (_readout == null) return;
        var data = Target;
        int part = Part;
        var piece = part >= 0 ? data.SubPieces[part] : null;
        var pos = piece != null ? piece.Position : data?.Position ?? default;
        if (data == _shown && _unsaved == _shownUnsaved && part == _shownPart && (data == null
            || (pos == _shownPos && data.Scale == _shownScale && data.Angle == _shownAngle))) return;
        _shown = data;
        _shownUnsaved = _unsaved;
        _shownPart = part;
        if (data == null) { _readout.Content = "Nothing worn in this slot"; return; }
        _shownPos = pos;
        _shownScale = data.Scale;
        _shownAngle = data.Angle;
        _readout.Content = data.AssetName + (_unsaved ? " *" : "")
            + (piece != null ? "  sub-piece " + part + " (" + piece.Type + ")" : "")
            + "\npos " + GameDesignWriter.Text(pos)
            + "\nscale " + GameDesignWriter.Text(data.Scale)
            + "  angle " + GameDesignWriter.Text(data.Angle);
    }
}
