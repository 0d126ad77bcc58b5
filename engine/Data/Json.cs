using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Bounce.Engine.Data;

/// <summary>
/// JSON of plain records by member name: public fields and properties, names exactly as written,
/// enums as numbers, missing members keep their defaults and unknown ones are ignored. Reading
/// accepts comments and trailing commas (designers edit these files by hand).
/// </summary>
public static class Json
{
    /// <summary>Options for reading designer and save files.</summary>
    public static readonly JsonSerializerOptions ReadOptions = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    /// <summary>Options for writing: compact unless asked otherwise.</summary>
    public static readonly JsonSerializerOptions WriteOptions = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    public static readonly JsonSerializerOptions WriteIndentedOptions = Freeze(new JsonSerializerOptions(WriteOptions) { WriteIndented = true });

    private static JsonSerializerOptions Freeze(JsonSerializerOptions o)
    {
        o.TypeInfoResolver = JsonMetadata.Resolver;
        o.MakeReadOnly();
        return o;
    }

    /// <summary>
    /// The compiled member list of <typeparamref name="T"/> under these options. A type no assembly
    /// listed in its context throws <see cref="NotSupportedException"/> naming it.
    /// </summary>
    public static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, Info<T>(indented ? WriteIndentedOptions : WriteOptions));

    public static byte[] SerializeToUtf8Bytes<T>(T value, bool indented = false) =>
        JsonSerializer.SerializeToUtf8Bytes(value, Info<T>(indented ? WriteIndentedOptions : WriteOptions));

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text (a literal null gives a fresh record).</summary>
    public static T Deserialize<T>(string json) where T : new() => JsonSerializer.Deserialize(json, Info<T>(ReadOptions)) ?? new T();

    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) where T : new() => JsonSerializer.Deserialize(utf8, Info<T>(ReadOptions)) ?? new T();

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, ReadOptions.GetTypeInfo(type));

    /// <summary>Like <see cref="Deserialize{T}(string)"/> but never throws: false and a one-line reason instead.</summary>
    public static bool TryDeserialize<T>(string json, out T value, [NotNullWhen(false)] out string? error) where T : new()
    {
        try
        {
            value = Deserialize<T>(json);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            value = new T();
            error = Describe(e);
            return false;
        }
        catch (NotSupportedException e)
        {
            value = new T();
            error = e.Message;
            return false;
        }
    }

    /// <summary>One line about a JSON error: where (member path, line) and what.</summary>
    public static string Describe(JsonException e)
    {
        var where = new List<string>(2);
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") where.Add($"at {e.Path}");
        if (e.LineNumber.HasValue) where.Add($"line {e.LineNumber.Value + 1}");
        var what = FirstSentence(e.Message);
        return where.Count == 0 ? what : $"{string.Join(", ", where)}: {what}";
    }

    private static string FirstSentence(string message)
    {
        // The library's message repeats path and position after the cause; keep the cause only.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = message.ReplaceLineEndings(" ").Trim();
        return message;
    }
}
