using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Overwrites a record's fields from a JSON object, keeping fields the object does not name.
/// Nested records named by the object are overwritten in place rather than replaced, and a JSON
/// null never takes away a nested record, list or text, so every record keeps its parts.
/// </summary>
public static class RecordFill
{
    private static readonly Dictionary<Type, MemberInfo[]> s_Members = new();

    public static T Overwrite<T>(T target, JsonObject obj) where T : class
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            if (!obj.TryGetPropertyValue(m.Name, out var node) || node == null) continue;
            var type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            var current = m is FieldInfo f2 ? f2.GetValue(target) : ((PropertyInfo)m).GetValue(target);
            if (node is JsonObject nested && current != null && IsRecord(type))
            {
                Overwrite(current, nested);
                continue;
            }
            if (!JsonRecord.TryConvert(node, type, out var value) || value == null) continue;
            if (m is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)m).SetValue(target, value);
        }
        return target;
    }

    public static T New<T>(JsonObject obj) where T : class, new() => Overwrite(new T(), obj);

    private static bool IsRecord(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(JsonNode).IsAssignableFrom(t);

    private static MemberInfo[] MembersOf(Type t)
    {
        lock (s_Members)
        {
            if (s_Members.TryGetValue(t, out var ms)) return ms;
            ms = t.GetMembers(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m is FieldInfo { IsInitOnly: false, IsLiteral: false } ||
                            m is PropertyInfo { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0)
                .ToArray();
            s_Members[t] = ms;
            return ms;
        }
    }
}
