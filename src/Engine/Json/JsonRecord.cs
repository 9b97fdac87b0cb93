/*
 * Converts between JSON and plain C# objects by reflection. Reading goes from Parse to Fill, which
 * looks up each member's key and hands the node to TryConvert; that calls itself for elements and
 * Fill for nested objects. Writing mirrors this, with ToJsonObject and ToNode calling each other
 * down the object graph. Both directions take their members from MembersOf, which caches one list
 * per type behind a lock. Bad input is mostly reported as null or false rather than thrown, so one
 * unreadable value costs its own member and not the whole record.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Engine;

/// <summary>
/// Fills a record's public fields and properties from JSON by their exact names, keeping the
/// constructor's defaults for absent keys and ignoring keys without a member; and writes records
/// back in member declaration order.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Guarded by _lock. The cached arrays are handed out without copying, so callers must only
    /// read them.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> _members = new();
    private static readonly object _lock = new();

    public static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    /// <summary>
    /// Null stands for blank text, malformed text and the JSON literal null alike; callers can't
    /// tell them apart.
    /// </summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Null means the root was not a readable object; "{}" instead gives a record holding its
    /// constructor's defaults.
    /// </summary>
    public static T? FromJson<T>(string? text) where T : class, new()
    {
        var node = Parse(text);
        return node is JsonObject o ? Fill(new T(), o) : null;
    }

    /// <summary>Every object of a JSON array as a record; non-objects are skipped. Null when not an array.</summary>
    public static List<T>? ListFromJson<T>(string? text) where T : class, new()
    {
        if (Parse(text) is not JsonArray arr) return null;
        var list = new List<T>(arr.Count);
        foreach (var n in arr)
            if (n is JsonObject o) list.Add(Fill(new T(), o));
        return list;
    }

    public static T Fill<T>(T target, JsonObject obj) where T : class
    {
        // Uses the runtime type, not T: TryConvert passes nested instances as object, and
        // typeof(object) would yield no members.
        foreach (var m in MembersOf(target.GetType()))
        {
            // A key that is present with null gets past this check, so null replaces the default
            // of a string or list member, while an int member keeps its default because TryConvert
            // refuses null for it.
            if (!obj.TryGetPropertyValue(m.Name, out var node)) continue;
            var type = MemberType(m);
            if (!TryConvert(node, type, out var value)) continue;
            SetValue(m, target, value);
        }
        return target;
    }

    /// <summary>
    /// A null result can mean either a converted null or a failed conversion; use TryConvert where
    /// that matters.
    /// </summary>
    public static object? ToValue(JsonNode? node, Type type) => TryConvert(node, type, out var v) ? v : null;

    /// <summary>
    /// Use value only when the result is true: a JsonArray node asked for as JsonObject returns
    /// false with a clone still in value.
    /// </summary>
    public static bool TryConvert(JsonNode? node, Type type, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (node == null)
        {
            if (!type.IsValueType || under != null) return true;
            return false;
        }
        if (under != null) type = under;
        try
        {
            if (type == typeof(string))
            {
                // Anything but a JSON string is kept as its JSON text, so 12 becomes "12" and an
                // object becomes its serialized form.
                value = node is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : node.ToJsonString();
                return true;
            }
            if (type == typeof(JsonNode) || type == typeof(JsonObject) || type == typeof(JsonArray))
            {
                // A JsonNode can have only one parent, so the record gets a detached copy that can
                // later be placed in another tree.
                value = node.DeepClone();
                return type.IsInstanceOfType(value);
            }
            if (type.IsEnum)
            {
                if (node is JsonValue ev && ev.TryGetValue<string>(out var name))
                {
                    // Names are case-sensitive, but Enum.TryParse also takes digits in a string,
                    // such as "2".
                    if (Enum.TryParse(type, name, false, out var parsed)) { value = parsed; return true; }
                    return false;
                }
                // The fraction is dropped and the number isn't checked against the defined names,
                // so an undefined value is stored as it is.
                if (TryNumber(node, out var d)) { value = Enum.ToObject(type, (long)d); return true; }
                return false;
            }
            if (type == typeof(bool))
            {
                if (node is JsonValue bv)
                {
                    if (bv.TryGetValue<bool>(out var b)) { value = b; return true; }
                    if (bv.TryGetValue<string>(out var bs))
                    {
                        if (bool.TryParse(bs, out b)) { value = b; return true; }
                        if (bs == "1" || bs == "0") { value = bs == "1"; return true; }
                    }
                    // Other numeric strings end up here too: "2" gives true and "0.0" gives false,
                    // while "yes" is no number and fails.
                    if (TryNumber(node, out var bn)) { value = bn != 0; return true; }
                }
                return false;
            }
            if (IsNumeric(type))
            {
                if (!TryNumber(node, out var d)) return false;
                // Convert.ChangeType rounds, so whole-number types are truncated first: 2.7 gives
                // 2, not 3. A value out of range, such as 300 for a byte, throws
                // OverflowException, which the catch below turns into false.
                value = Convert.ChangeType(type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? d : Math.Truncate(d), type, CultureInfo.InvariantCulture);
                // A double is exact only up to 2^53: 9007199254740993 would come back as
                // 9007199254740992, so the long is read again directly.
                if (type == typeof(long) && node is JsonValue lv && lv.TryGetValue<long>(out var exact)) value = exact;
                return true;
            }
            if (type.IsArray)
            {
                if (node is not JsonArray arr) return false;
                var et = type.GetElementType()!;
                var a = Array.CreateInstance(et, arr.Count);
                var i = 0;
                foreach (var n in arr)
                    if (TryConvert(n, et, out var ev2)) a.SetValue(ev2, i++);
                // Elements that fail to convert are left out and later ones move up: [1, "x", 3]
                // as int[] fills two of three slots and is cut to {1, 3}.
                if (i != arr.Count) { var b2 = Array.CreateInstance(et, i); Array.Copy(a, b2, i); a = b2; }
                value = a;
                return true;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (node is not JsonArray arr) return false;
                var et = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var n in arr)
                    if (TryConvert(n, et, out var ev2)) list.Add(ev2);
                value = list;
                return true;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                if (node is not JsonObject o) return false;
                var args = type.GetGenericArguments();
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var (k, n) in o)
                {
                    // JSON keys are strings, so other key types go through the same conversion:
                    // "3" becomes 3 for an int key. Entries whose key or value can't be converted
                    // are skipped, and if two keys convert to the same value the later one wins.
                    object? key = args[0] == typeof(string) ? k : ToValue(JsonValue.Create(k), args[0]);
                    if (key == null) continue;
                    if (TryConvert(n, args[1], out var dv)) dict[key] = dv;
                }
                value = dict;
                return true;
            }
            if (node is JsonObject obj && type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            {
                // A new instance is filled, so a nested object set up by the outer constructor is
                // replaced, not merged; absent keys take the nested type's own defaults.
                var inst = Activator.CreateInstance(type)!;
                value = Fill(inst, obj);
                return true;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or InvalidOperationException)
        {
            return false;
        }
        return false;
    }

    /// <summary>
    /// Every listed member is written, nulls and defaults included. Records must not refer back to
    /// themselves, as nothing here ends such a recursion.
    /// </summary>
    public static JsonObject ToJsonObject(object record)
    {
        var o = new JsonObject();
        foreach (var m in MembersOf(record.GetType()))
            o[m.Name] = ToNode(GetValue(m, record));
        return o;
    }

    public static string ToJson(object record) => ToJsonObject(record).ToJsonString(Compact);

    public static JsonNode? ToNode(object? value)
    {
        // Case order matters: strings, JSON nodes and dictionaries are also IEnumerable, so they
        // must be matched before the sequence case.
        switch (value)
        {
            case null: return null;
            case JsonNode n: return n.DeepClone();
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            // Enums are written as numbers, which TryConvert reads back through Enum.ToObject.
            case Enum e: return JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture));
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                // All integer types pass through long, so a ulong must not exceed long.MaxValue.
                return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            // Kept as float: widened to double, 0.1f would be written as 0.10000000149011612.
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case decimal m: return JsonValue.Create(m);
            case IDictionary dict:
            {
                var o = new JsonObject();
                foreach (DictionaryEntry kv in dict) o[Convert.ToString(kv.Key, CultureInfo.InvariantCulture)!] = ToNode(kv.Value);
                return o;
            }
            case IEnumerable seq:
            {
                var a = new JsonArray();
                foreach (var x in seq) a.Add(ToNode(x));
                return a;
            }
            default: return ToJsonObject(value);
        }
    }

    private static bool TryNumber(JsonNode node, out double d)
    {
        d = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<double>(out d)) return true;
        if (v.TryGetValue<long>(out var l)) { d = l; return true; }
        // Values made in code (not parsed) hold their own type and convert to no other.
        if (v.TryGetValue<int>(out var i)) { d = i; return true; }
        // Accepts forms like "1.5" and "2e3" whatever the system culture; a thousands separator,
        // as in "1,000", fails.
        if (v.TryGetValue<string>(out var s))
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
        if (v.TryGetValue<bool>(out var b)) { d = b ? 1 : 0; return true; }
        return false;
    }

    /// <summary>
    /// Types outside this list, such as char, fall through TryConvert's later branches and are
    /// refused.
    /// </summary>
    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static MemberInfo[] MembersOf(Type t)
    {
        lock (_lock)
        {
            if (_members.TryGetValue(t, out var ms)) return ms;
            var chain = new List<Type>();
            // Inserting at the front puts base classes first, so inherited members come before a
            // type's own.
            for (var x = t; x != null && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
            var list = new List<MemberInfo>();
            foreach (var x in chain)
            {
                // DeclaredOnly stops inherited members from being listed again at each level.
                // Sorting by metadata token gives a stable declaration order within each kind,
                // with fields ahead of properties because their tokens are lower.
                foreach (var m in x.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
                {
                    // Skips readonly and const fields. A property needs both accessors, but
                    // CanWrite also counts a non-public setter, so a property with a private set
                    // is filled as well.
                    if (m is FieldInfo f && !f.IsInitOnly && !f.IsLiteral) list.Add(f);
                    else if (m is PropertyInfo p && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) list.Add(p);
                }
            }
            ms = list.ToArray();
            _members[t] = ms;
            return ms;
        }
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
    private static object? GetValue(MemberInfo m, object o) => m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o);
    /// <summary>
    /// Null arrives only for reference and nullable members, since TryConvert rejects it for other
    /// value types.
    /// </summary>
    private static void SetValue(MemberInfo m, object o, object? v)
    {
        if (m is FieldInfo f) f.SetValue(o, v);
        else ((PropertyInfo)m).SetValue(o, v);
    }
}
