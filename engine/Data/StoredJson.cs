using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bounce.Engine.Data;

/// <summary>
/// Reading files this program wrote itself (saves, not designer data): only what the writer
/// produces is accepted. A member the record does not have, a member twice, a null anywhere (the
/// writer never writes one), comments or trailing commas make the file damaged, because a file that
/// does not read back as what was written would otherwise lose data silently on the next write.
/// A record read this way keeps every member it ever had (unused if need be): older files hold it.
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
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions? options = null) where T : class
    {
        RejectNulls(utf8);
        try
        {
            return JsonSerializer.Deserialize(utf8, Json.Info<T>(options ?? ReadOptions)) ?? throw new JsonException("The file holds no object.");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>Throws on the first null token (and on malformed text).</summary>
    public static void RejectNulls(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 32 });
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.Null)
                throw new JsonException($"A null value at byte {reader.TokenStartIndex}.");
    }
}
