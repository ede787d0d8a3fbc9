using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// How saved records map to JSON: one key per public instance field, spelled as the field and in
/// declaration order (base class first), compact, nulls written. Properties are not part of a
/// record, so code may add them to a record class without changing its file.
/// </summary>
internal static class RecordJson
{
    /// <summary>Options for reading and writing records.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Referrer strings are full of '&', '=' and '+'; keep them readable rather than \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclaredOrder } },
    };

    private static void FieldsInDeclaredOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var order = DeclaredFields(info.Type);
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is FieldInfo { IsStatic: false } f && order.TryGetValue((f.DeclaringType!, f.MetadataToken), out var rank))
            {
                p.Order = rank;
            }
            else
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    private static Dictionary<(Type, int), int> DeclaredFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var order = new Dictionary<(Type, int), int>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order; reflection does not promise to return it.
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                order[(t, f.MetadataToken)] = order.Count;
            }
        }
        return order;
    }
}
