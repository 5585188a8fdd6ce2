using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tilepark.Engine;

/// <summary>
/// JSON for the game's records, in the one shape the game's saved texts use: public fields
/// and properties in declaration order, compact, enums by name, nulls written, non-ASCII text
/// kept as itself. Reading matches member names exactly, ignores members it does not know and
/// leaves missing members at the record's own defaults.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // Player and building names in any script stay readable; the text never goes into a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// The serializer on its own lists derived members before inherited ones and properties
    /// before fields; saved texts list them as a person reads the class: base class first, then
    /// in the order written. Auto-properties sit where their hidden field does.
    /// </summary>
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }
        foreach (JsonPropertyInfo p in info.Properties)
        {
            if (p.Order != 0)
            {
                return; // the type chose its own order
            }
        }
        var keyed = new List<(int depth, int group, int token, JsonPropertyInfo property)>(info.Properties.Count);
        foreach (JsonPropertyInfo p in info.Properties)
        {
            keyed.Add(OrderKey(p));
        }
        keyed.Sort(static (a, b) => (a.depth, a.group, a.token).CompareTo((b.depth, b.group, b.token)));
        for (int i = 0; i < keyed.Count; i++)
        {
            keyed[i].property.Order = i;
        }
    }

    private static (int depth, int group, int token, JsonPropertyInfo property) OrderKey(JsonPropertyInfo p)
    {
        if (p.AttributeProvider is not MemberInfo member || member.DeclaringType == null)
        {
            return (int.MaxValue, 2, 0, p);
        }
        int depth = 0;
        for (Type? t = member.DeclaringType.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }
        if (member is PropertyInfo property)
        {
            FieldInfo? backing = member.DeclaringType.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Hand-written properties have no place among the fields; they follow them.
            return backing != null ? (depth, 0, backing.MetadataToken, p) : (depth, 1, member.MetadataToken, p);
        }
        return (depth, 0, member.MetadataToken, p);
    }

    /// <summary>The value as compact JSON.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The value a JSON text describes. Throws <see cref="JsonException"/> on bad JSON, on a
    /// value of the wrong kind, and on a text that is just <c>null</c>.
    /// </summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        T? value = JsonSerializer.Deserialize<T>(json, Options);
        return value ?? throw new JsonException($"The JSON text is null, not a {typeof(T).Name}.");
    }

    /// <summary>
    /// Reads a JSON array element by element, so one element that does not read costs only
    /// itself: each readable element goes into the list, the others are counted in
    /// <paramref name="unreadable"/>. False (and nothing read) when the text is not a JSON array.
    /// </summary>
    public static bool TryFromJsonArray<T>(string? json, List<T> into, out int unreadable) where T : class
    {
        into.Clear();
        unreadable = 0;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                T? value = null;
                try
                {
                    value = e.Deserialize<T>(Options);
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    value = null;
                }
                if (value != null)
                {
                    into.Add(value);
                }
                else
                {
                    unreadable++;
                }
            }
        }
        return true;
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but false instead of an exception.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (json == null)
        {
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
    }
}
