using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Bounce.Engine.Data;

/// <summary>
/// Reading files this program wrote itself (saves, not designer data): only what a writer
/// produces is accepted. A member twice, a null in a known member (the writer never writes one),
/// comments or trailing commas make the file damaged, because a file that does not read back as
/// what was written would otherwise lose data silently on the next write. A member the record
/// does not know is damage too, unless the record keeps such members ([JsonExtensionData]): then
/// it comes from another version of the program, is kept and written back unchanged, and
/// <see cref="StoredShape"/> names it. A record read this way keeps every member it ever had
/// (unused if need be): older files hold it.
/// </summary>
public static class StoredJson
{
    public static readonly JsonSerializerOptions ReadOptions = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 32,
    });

    private static JsonSerializerOptions Freeze(JsonSerializerOptions o)
    {
        o.TypeInfoResolver = JsonMetadata.Resolver;
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The record in <paramref name="utf8"/>; throws <see cref="JsonException"/> on anything the writer would not have written.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions? options = null) where T : class =>
        Deserialize<T>(utf8, out _, options);

    /// <summary>
    /// The record in <paramref name="utf8"/> and what it holds beside the known members
    /// (<paramref name="shape"/>: unknown members kept, known members missing).
    /// </summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8, out StoredShape shape, JsonSerializerOptions? options = null) where T : class
    {
        options ??= ReadOptions;
        shape = new StoredShape();
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth });
            Walk(doc.RootElement, options.GetTypeInfo(typeof(T)), options, "", shape);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }
        try
        {
            return JsonSerializer.Deserialize(utf8, Json.Info<T>(options)) ?? throw new JsonException("The file holds no object.");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    // Compares the text with the record's members: nulls in known members are damage, unknown
    // members and missing known ones are noted (the deserializer then rejects the unknown members
    // of a record that cannot keep them, and wrong types).
    private static void Walk(JsonElement e, JsonTypeInfo info, JsonSerializerOptions options, string path, StoredShape shape)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when e.ValueKind == JsonValueKind.Object:
            {
                bool keepsUnknown = false;
                foreach (var p in info.Properties) keepsUnknown |= p.IsExtensionData;
                foreach (var member in e.EnumerateObject())
                {
                    var p = Find(info, member.Name);
                    var at = path.Length == 0 ? member.Name : path + "." + member.Name;
                    if (p == null)
                    {
                        if (keepsUnknown) shape.Unknown.Add(at);
                        continue;
                    }
                    if (member.Value.ValueKind == JsonValueKind.Null) throw new JsonException($"A null value at {at}.");
                    Walk(member.Value, options.GetTypeInfo(p.PropertyType), options, at, shape);
                }
                foreach (var p in info.Properties)
                    if (IsMember(p) && !e.TryGetProperty(p.Name, out _)) shape.Missing.Add(path.Length == 0 ? p.Name : path + "." + p.Name);
                break;
            }
            case JsonTypeInfoKind.Enumerable when e.ValueKind == JsonValueKind.Array:
            {
                var element = options.GetTypeInfo(info.ElementType!);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var at = $"{path}[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null) throw new JsonException($"A null value at {at}.");
                    Walk(item, element, options, at, shape);
                }
                break;
            }
            case JsonTypeInfoKind.Dictionary when e.ValueKind == JsonValueKind.Object:
            {
                var element = options.GetTypeInfo(info.ElementType!);
                foreach (var member in e.EnumerateObject())
                {
                    var at = $"{path}[{member.Name}]";
                    if (member.Value.ValueKind == JsonValueKind.Null) throw new JsonException($"A null value at {at}.");
                    Walk(member.Value, element, options, at, shape);
                }
                break;
            }
        }
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
            if (IsMember(p) && p.Name == name) return p;
        return null;
    }

    // An ignored member is listed with neither a getter nor a setter.
    private static bool IsMember(JsonPropertyInfo p) => !p.IsExtensionData && (p.Get != null || p.Set != null);

    /// <summary>Throws on the first null token (and on malformed text).</summary>
    public static void RejectNulls(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 32 });
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.Null)
                throw new JsonException($"A null value at byte {reader.TokenStartIndex}.");
    }
}

/// <summary>What a stored file holds beside the members this version reads.</summary>
public sealed class StoredShape
{
    /// <summary>Members this version does not know, by path ("a.b[2].c"); kept and written back.</summary>
    public List<string> Unknown { get; } = new();

    /// <summary>Known members the file lacks (they take their defaults).</summary>
    public List<string> Missing { get; } = new();

    /// <summary>
    /// Known members are missing while unknown ones are there: perhaps a damaged name, so a copy of
    /// the file as read is worth keeping before the next write drops the old spelling's value.
    /// </summary>
    public bool WorthACopy => Unknown.Count > 0 && Missing.Count > 0;

    /// <summary>The unknown members' names without list positions, each once ("a.b[].c").</summary>
    public string UnknownNames()
    {
        var names = new List<string>();
        foreach (var u in Unknown)
        {
            var n = System.Text.RegularExpressions.Regex.Replace(u, @"\[[^\]]*\]", "[]");
            if (!names.Contains(n)) names.Add(n);
        }
        return string.Join(", ", names.ConvertAll(static n => $"\"{n}\""));
    }
}
