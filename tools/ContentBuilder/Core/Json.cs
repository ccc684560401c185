/*
 * Turns a tree of values into JSON text. Callers build the tree from JObj, JNums, strings,
 * numbers, bools, nulls and sequences, then pass it to the public Json.Write, which starts the
 * private Write at indent level 0 and ends the text with a newline. The private Write picks a
 * layout from the runtime type and calls itself for members and items. Floats go through F, keys
 * and strings through Str.
 */
using System.Globalization;
using System.Text;

namespace ContentBuilder.Core;

/// <summary>Ordered JSON object, written by hand so the bytes never change between runs and stay easy to read.</summary>
public sealed class JObj
{
    /// <summary>
    /// A list rather than a dictionary, so members come out in the order of the Add calls; adding a
    /// key twice writes it twice.
    /// </summary>
    public readonly List<(string key, object value)> Members = new();
    public JObj Add(string key, object value) { Members.Add((key, value)); return this; }
}

/// <summary>Numbers written inline on one line ([x, y, z], [r, g, b, a]).</summary>
public sealed class JNums
{
    /// <summary>
    /// Holds the caller's array itself when one is passed, so later changes to that array show up
    /// in the output.
    /// </summary>
    public readonly float[] Values;
    public JNums(params float[] v) { Values = v; }
}

public static class Json
{
    /// <summary>
    /// Rounds to four decimals and drops trailing zeros in the invariant culture: 0.123456 gives
    /// "0.1235" and 2 gives "2".
    /// </summary>
    public static string F(float v)
    {
        var r = MathF.Round(v, 4);
        // Negative zero compares equal to 0, so -0.00001, which rounds to -0, is replaced by plain
        // 0 here.
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    public static string Write(object value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Indent(StringBuilder sb, int n) => sb.Append(' ', n * 2);

    /// <summary>
    /// The caller has already indented the current line, so a value starts right where the text
    /// ends. Only nested lines use ind + 1, and the closing bracket returns to ind.
    /// </summary>
    static void Write(StringBuilder sb, object v, int ind)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            // Must stay ahead of the IEnumerable case, because a string is also a sequence of
            // chars and would be written as a list.
            case string s: Str(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(F(f)); break;
            case JNums nums:
                sb.Append('[');
                for (int i = 0; i < nums.Values.Length; i++) { if (i > 0) sb.Append(", "); sb.Append(F(nums.Values[i])); }
                sb.Append(']');
                break;
            case JObj o:
                if (o.Members.Count == 0) { sb.Append("{}"); break; }
                // Up to four purely numeric members stay on one line, as in {"x": 1, "y": 2}; a
                // fifth member or one string switches to a line per member.
                if (o.Members.Count <= 4 && o.Members.All(m => m.value is float or int))
                {
                    sb.Append('{');
                    for (int i = 0; i < o.Members.Count; i++) { if (i > 0) sb.Append(", "); Str(sb, o.Members[i].key); sb.Append(": "); Write(sb, o.Members[i].value, ind); }
                    sb.Append('}');
                    break;
                }
                sb.Append("{\n");
                for (int i = 0; i < o.Members.Count; i++)
                {
                    Indent(sb, ind + 1); Str(sb, o.Members[i].key); sb.Append(": ");
                    Write(sb, o.Members[i].value, ind + 1);
                    if (i < o.Members.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                Indent(sb, ind); sb.Append('}');
                break;
            case System.Collections.IEnumerable list:
                // Cast boxes value types, so a List<float> works too, and ToList runs a lazy query
                // only once.
                var items = list.Cast<object>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                bool simple = items.All(x => x is string || x is int || x is float || x is bool || x is null || x is JNums);
                if (simple && items.Count <= 1) { sb.Append('['); Write(sb, items[0], ind); sb.Append(']'); break; }
                sb.Append("[\n");
                for (int i = 0; i < items.Count; i++)
                {
                    Indent(sb, ind + 1); Write(sb, items[i], ind + 1);
                    if (i < items.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                Indent(sb, ind); sb.Append(']');
                break;
            // Types without a case, such as double or long, end up here, so convert them to float
            // or int first.
            default: throw new ArgumentException("cannot write " + v.GetType());
        }
    }

    static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4")); else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
