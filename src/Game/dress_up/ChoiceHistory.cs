namespace DollMakeover;

/// <summary>
/// The catalogue and background choices of the current doll's play-through, in order, for undo and redo. An entry
/// remembers what the slot (or the background) held before and after the choice; a new choice drops what was undone.
/// The history belongs to one doll and is cleared when another doll starts.
/// </summary>
public sealed class ChoiceHistory
{
    public enum Kind { Catalog, Background }

    public readonly struct Entry
    {
        public readonly Kind Kind;
        /// <summary>The play-data slot of a catalogue choice.</summary>
        public readonly int Slot;
        /// <summary>Catalogue: the saved choices (null is "no choice"). Background: position in the strip and sprite name.</summary>
        public readonly SelectItemData Before, After;
        public readonly int BgBefore, BgAfter;
        public readonly string BgNameBefore, BgNameAfter;

        Entry(Kind kind, int slot, SelectItemData before, SelectItemData after, int bgBefore, int bgAfter, string nameBefore, string nameAfter)
        {
            Kind = kind; Slot = slot; Before = before; After = after;
            BgBefore = bgBefore; BgAfter = bgAfter; BgNameBefore = nameBefore; BgNameAfter = nameAfter;
        }

        public static Entry Catalog(int slot, SelectItemData before, SelectItemData after)
            => new(Kind.Catalog, slot, Copy(before), Copy(after), 0, 0, null, null);

        public static Entry Background(int before, string nameBefore, int after, string nameAfter)
            => new(Kind.Background, -1, null, null, before, after, nameBefore, nameAfter);

        static SelectItemData Copy(SelectItemData d) => d == null || d.IsNoChoice ? null : new SelectItemData(d.SelectIndex, d.SelectVariable);
    }

    readonly List<Entry> _done = new();
    readonly List<Entry> _undone = new();

    /// <summary>The doll whose choices these are; -1 before the first.</summary>
    public int Doll { get; private set; } = -1;
    public int UndoCount => _done.Count;
    public int RedoCount => _undone.Count;

    /// <summary>Starts the history of <paramref name="doll"/>; the same doll resumed keeps hers.</summary>
    public void BeginDoll(int doll)
    {
        if (doll == Doll) return;
        Clear();
        Doll = doll;
    }

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
    }

    /// <summary>A choice the player made; one that changes nothing is not kept.</summary>
    public void Record(in Entry e)
    {
        if (e.Kind == Kind.Catalog && Same(e.Before, e.After)) return;
        if (e.Kind == Kind.Background && e.BgBefore == e.BgAfter) return;
        _done.Add(e);
        _undone.Clear();
    }

    /// <summary>The entry to undo, moved to the redo list; false when there is nothing to undo.</summary>
    public bool TryUndo(out Entry e) => Move(_done, _undone, out e);

    /// <summary>The entry to redo, moved back to the undo list; false when there is nothing to redo.</summary>
    public bool TryRedo(out Entry e) => Move(_undone, _done, out e);

    static bool Move(List<Entry> from, List<Entry> to, out Entry e)
    {
        e = default;
        if (from.Count == 0) return false;
        e = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(e);
        return true;
    }

    static bool Same(SelectItemData a, SelectItemData b)
    {
        if (a == null || a.IsNoChoice) return b == null || b.IsNoChoice;
        return b != null && !b.IsNoChoice && a.SelectIndex == b.SelectIndex && a.SelectVariable == b.SelectVariable;
    }
}
