using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies the authored field values of template components onto their copies. References to objects and
/// components inside the copied tree are redirected to the copy; lists, arrays and [Serializable] records
/// are copied so that a copy never shares mutable state with its template.
/// </summary>
internal static class TemplateCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    static FieldInfo[] FieldsOf(Type t) => _fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(DoNotCloneAttribute), false)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // callbacks belong to the live original
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    public static void CopyFields(Dictionary<object, object> map)
    {
        // Snapshot: the map grows while records are copied.
        var pairs = new List<KeyValuePair<object, object>>(map);
        foreach (var (src, dst) in pairs)
        {
            if (src is not Component sc) continue;
            var dc = (Component)dst;
            dc.Enabled_NoNotify(sc.Enabled);
            foreach (var f in FieldsOf(sc.GetType()))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                f.SetValue(dc, CopyValue(f.GetValue(sc), map, 0));
            }
        }
    }

    static object? CopyValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null) return null;
        if (depth > 16) return v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : v;
        if (t.IsValueType) return v;
        if (v is ITemplateCopyable tc) return tc.CopyForTemplate(o => map.TryGetValue(o, out var r) ? r : o);
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Asset).IsAssignableFrom(t))
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            }
            return copy;
        }
        // Assets (sprites, clips, data assets) and anything else are shared, as authored references are.
        return v;
    }
}

/// <summary>
/// A field value that makes its own copy when a template is copied; <c>redirect</c> turns an object or component of
/// the template's tree into the copy's (anything else comes back unchanged).
/// </summary>
public interface ITemplateCopyable
{
    object CopyForTemplate(Func<object, object> redirect);
}

/// <summary>Base of loaded, shared data (sprites, clips, data assets): never copied with a template.</summary>
public abstract class Asset
{
    /// <summary>The resource path it was loaded from, or a name given in code.</summary>
    public string? Name { get; set; }
}
