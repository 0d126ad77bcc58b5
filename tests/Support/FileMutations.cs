using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Bounce.Tests.Support;

/// <summary>One damaged variant of a valid file: its bytes and how it was made (printed on failure).</summary>
public sealed record Mutation(string what, byte[] bytes)
{
    public override string ToString() => what;
}

/// <summary>
/// Generators of damaged variants of a valid file, for the property tests of every loader of
/// outside data (saves, preferences, server configurations): byte damage (bit flips, changed,
/// inserted or removed bytes, truncation) and JSON damage (a value replaced by null, another type,
/// a huge number, a long string or deep nesting; a member renamed, removed or given twice).
/// Shared as a linked source file by the test projects.
/// </summary>
public static class FileMutations
{
    /// <summary>Byte and JSON damage of <paramref name="validJson"/>, as UTF-8 bytes.</summary>
    public static Gen<Mutation> Of(string validJson) =>
        Gen.Frequency((2, Bytes(Encoding.UTF8.GetBytes(validJson))), (3, Json(validJson)));

    /// <summary>Damage to the bytes of any file (JSON, enciphered or binary).</summary>
    public static Gen<Mutation> Bytes(byte[] valid)
    {
        int n = valid.Length;
        if (n == 0) return Gen.Const(new Mutation("empty stays empty", valid));
        var position = Gen.Int[0, n - 1];
        var flips = Gen.Select(position, Gen.Int[0, 7]).Array[1, 8].Select(list =>
        {
            var b = (byte[])valid.Clone();
            foreach (var (at, bit) in list) b[at] ^= (byte)(1 << bit);
            return new Mutation($"{list.Length} bit(s) flipped at {string.Join(",", list.Select(f => f.Item1))}", b);
        });
        var changed = Gen.Select(position, Gen.Byte).Select((at, value) =>
        {
            var b = (byte[])valid.Clone();
            b[at] = value;
            return new Mutation($"byte {at} set to {value}", b);
        });
        var truncated = position.Select(at => new Mutation($"cut to {at} bytes", valid[..at]));
        var removed = Gen.Select(position, Gen.Int[1, 16]).Select((at, count) =>
        {
            count = Math.Min(count, n - at);
            return new Mutation($"{count} bytes removed at {at}", [.. valid[..at], .. valid[(at + count)..]]);
        });
        var inserted = Gen.Select(Gen.Int[0, n], Gen.Byte.Array[1, 16]).Select((at, extra) =>
            new Mutation($"{extra.Length} bytes inserted at {at}", [.. valid[..at], .. extra, .. valid[at..]]));
        return Gen.OneOf(flips, changed, truncated, removed, inserted);
    }

    /// <summary>Damage that keeps (mostly) well-formed JSON, so it reaches the loader's checks rather than the parser.</summary>
    public static Gen<Mutation> Json(string validJson)
    {
        var root = JsonNode.Parse(validJson) ?? throw new ArgumentException("The valid file is the JSON null.");
        var values = new List<string>();
        var members = new List<string>();
        Walk(root, "$", values, members);
        var replaceValue = Gen.Select(Gen.Int[0, values.Count - 1], Replacement).Select((i, raw) =>
            new Mutation($"{values[i]} replaced by {Short(raw.text)}", Encoding.UTF8.GetBytes(ReplaceAt(validJson, values[i], raw.text))));
        if (members.Count == 0) return replaceValue;
        var member = Gen.Int[0, members.Count - 1];
        var renamed = Gen.Select(member, Gen.Int[0, 63], Gen.Char['!', '~']).Select((i, at, ch) =>
            new Mutation($"{members[i]} renamed", Encoding.UTF8.GetBytes(EditMember(validJson, members[i], MemberEdit.Rename, at, ch))));
        var removed = member.Select(i =>
            new Mutation($"{members[i]} removed", Encoding.UTF8.GetBytes(EditMember(validJson, members[i], MemberEdit.Remove, 0, ' '))));
        var doubled = member.Select(i =>
            new Mutation($"{members[i]} given twice", Encoding.UTF8.GetBytes(EditMember(validJson, members[i], MemberEdit.Duplicate, 0, ' '))));
        return Gen.Frequency((4, replaceValue), (2, renamed), (1, removed), (1, doubled));
    }

    private readonly record struct Raw(string text);

    /// <summary>Raw JSON put where a value was: wrong types, nulls, huge numbers, long strings, deep nesting.</summary>
    private static readonly Gen<Raw> Replacement = Gen.OneOf(
        Gen.OneOf(new[] { "null", "true", "false", "0", "-1", "0.5", "\"\"", "\"text\"", "{}", "[]", "[null]", "{\"a\":1}",
            "1e39", "-1e39", "1e308", "-1e308", "1e400", "2147483648", "-2147483649", "9223372036854775808", "NaN", "\"NaN\"", "\"Infinity\"" })
            .Select(t => new Raw(t)),
        Gen.Int[1_000, 200_000].Select(n => new Raw("\"" + new string('x', n) + "\"")),
        Gen.Int[1, 2_000].Select(n => new Raw("\"" + string.Concat(Enumerable.Repeat("\\u00e9\\u4e2d\\ud83d\\ude00", n)) + "\"")),
        Gen.Int[10, 5_000].Select(depth => new Raw(new string('[', depth) + new string(']', depth))),
        Gen.Int[10, 5_000].Select(depth => new Raw(string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "0" + new string('}', depth))));

    // Paths are JSON-pointer-like strings ("$/prefs/0/value") resolved again on each use, so the
    // generators never share a mutable tree.
    private static void Walk(JsonNode? node, string path, List<string> values, List<string> members)
    {
        values.Add(path);
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    var child = path + "/" + k.Replace("~", "~0").Replace("/", "~1");
                    members.Add(child);
                    Walk(v, child, values, members);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Walk(a[i], path + "/" + i, values, members);
                break;
        }
    }

    private const string Placeholder = "__mutation_placeholder_5f3759df__";

    private static string ReplaceAt(string json, string path, string raw)
    {
        var root = JsonNode.Parse(json)!;
        if (path == "$") return raw;
        var (parent, last) = Resolve(root, path);
        if (parent is JsonObject o) o[last] = Placeholder;
        else ((JsonArray)parent!)[int.Parse(last)] = Placeholder;
        return root.ToJsonString().Replace("\"" + Placeholder + "\"", raw);
    }

    private enum MemberEdit { Rename, Remove, Duplicate }

    private static string EditMember(string json, string path, MemberEdit edit, int at, char ch)
    {
        var root = JsonNode.Parse(json)!;
        var (parent, name) = Resolve(root, path);
        var o = (JsonObject)parent!;
        var entries = o.Select(p => (p.Key, p.Value?.DeepClone())).ToList();
        o.Clear();
        foreach (var (k, v) in entries)
        {
            if (k != name) { o[k] = v; continue; }
            switch (edit)
            {
                case MemberEdit.Rename:
                    var chars = k.ToCharArray();
                    if (chars.Length == 0) { o[ch.ToString()] = v; break; }
                    int i = at % chars.Length;
                    chars[i] = chars[i] == ch ? (char)(ch == '~' ? '!' : ch + 1) : ch;
                    o[new string(chars)] = v;
                    break;
                case MemberEdit.Duplicate:
                    o[k] = v;
                    o[Placeholder] = v?.DeepClone();
                    break;
                case MemberEdit.Remove:
                    break;
            }
        }
        var text = root.ToJsonString();
        return edit == MemberEdit.Duplicate ? text.Replace("\"" + Placeholder + "\"", System.Text.Json.JsonSerializer.Serialize(name)) : text;
    }

    private static (JsonNode? parent, string last) Resolve(JsonNode root, string path)
    {
        var parts = Array.ConvertAll(path.Split('/')[1..], static p => p.Replace("~1", "/").Replace("~0", "~"));
        JsonNode? node = root;
        for (int i = 0; i < parts.Length - 1; i++)
            node = node is JsonArray a ? a[int.Parse(parts[i])] : node![parts[i]];
        return (node, parts[^1]);
    }

    /// <summary>
    /// A new folder for files a property test writes hundreds of times: in memory where the system
    /// has such a folder (flushing to a real disk would make the test slow), else in the temp folder.
    /// </summary>
    public static string ScratchFolder(string name)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, "bounce-" + name, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Short(string s) => s.Length <= 40 ? s : $"{s[..20]}…({s.Length} chars)";
}
