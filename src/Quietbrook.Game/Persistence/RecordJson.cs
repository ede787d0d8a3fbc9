using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// How saved records map to JSON: one key per public instance field, spelled as the field and in
/// declaration order (base class first), compact, nulls written; read back with names in any letter case. Properties are not part of a
/// record, so code may add them to a record class without changing its file.
/// </summary>
internal static class RecordJson
{
    /// <summary>Why reflection over records is safe in every build.</summary>
    internal const string RecordsAreKept =
        "The save record's readers are generated at build time; reflection only orders their fields, and a build compiled ahead of time keeps the game's assemblies whole. A test of the published build saves and reloads a record.";

    /// <summary>Options for reading and writing records.</summary>
    public static readonly JsonSerializerOptions Options = Create();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordsAreKept)]
    private static JsonSerializerOptions Create() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Names are matched whatever their letter case, as every build of the game has read them.
        PropertyNameCaseInsensitive = true,
        // Referrer strings are full of '&', '=' and '+'; keep them readable rather than \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // The save record's readers are generated at build time (a build compiled ahead of time
        // cannot make them at run time); other classes, such as the tests' records, by reflection.
        TypeInfoResolver = JsonTypeInfoResolver
            .Combine(RecordJsonContext.Default, new DefaultJsonTypeInfoResolver())
            .WithAddedModifier(FieldsInDeclaredOrder),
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
            if (p.AttributeProvider is FieldInfo { IsStatic: false } f && order.TryGetValue((f.DeclaringType!, f.Name), out var rank))
            {
                p.Order = rank;
            }
            else
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RecordsAreKept)]
    private static Dictionary<(Type, string), int> DeclaredFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var order = new Dictionary<(Type, string), int>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Both the JIT runtime and an ahead-of-time build list a type's fields in declaration
            // order (the save format's tests hold it); metadata tokens exist only under the JIT.
            foreach (var f in fields)
            {
                order[(t, f.Name)] = order.Count;
            }
        }
        return order;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserProfileCordova))]
internal sealed partial class RecordJsonContext : JsonSerializerContext;
