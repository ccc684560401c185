namespace DollMakeover;

/// <summary>The scene's registry of named events; the language switch is broadcast through it as "change_lang".</summary>
public sealed class LanguageEvent : Component
{
    sealed class Shared { public LanguageEvent Manager; }
    static readonly PerRuntime<Shared> _shared = new();

    internal Dictionary<string, List<Action>> eventDictionary;

    /// <summary>The registry of the current game world, searched for on first use; null (with an error) when none is active.</summary>
    public static LanguageEvent instance
    {
        get
        {
            var s = _shared.Current;
            if (s == null) return null;
            if (s.Manager.IsAlive()) return s.Manager;
            s.Manager = Runtime.Current.Scenes.FindFirst<LanguageEvent>();
            if (s.Manager == null)
            {
                Runtime.Current.Log.Error("There needs to be one active EventManger script on a GameObject in your scene.");
                return null;
            }
            s.Manager.eventDictionary ??= new Dictionary<string, List<Action>>();
            return s.Manager;
        }
    }

    public static void StartListening(string eventName, Action listener)
    {
        if (eventName == null || listener == null) return;
        var m = instance;
        if (m == null) return;
        if (!m.eventDictionary.TryGetValue(eventName, out var list))
        {
            list = new List<Action>();
            m.eventDictionary[eventName] = list;
        }
        list.Add(listener);
    }

    public static void StopListening(string eventName, Action listener)
    {
        // No search here: a text destroyed while the registry is gone has nothing to leave.
        var m = _shared.Current?.Manager;
        if (!m.IsAlive() || m.eventDictionary == null || eventName == null) return;
        if (m.eventDictionary.TryGetValue(eventName, out var list)) list.Remove(listener);
    }

    /// <summary>Calls the event's listeners in the order they were added; a failing listener is logged and skipped.</summary>
    public static void TriggerEvent(string eventName)
    {
        if (eventName == null) return;
        var m = instance;
        if (m == null || !m.eventDictionary.TryGetValue(eventName, out var list) || list.Count == 0) return;
        // Listeners may subscribe or leave while the event runs.
        var snapshot = list.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception e) { m.Log.Exception(e, $"listener of \"{eventName}\""); }
        }
    }
}
