using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace App.Replay;

/// <summary>
/// A level file's content as a recording keeps it: the parsed JSON written back with its members sorted and no
/// white space, so a level edited only in layout still replays, and any changed value is found by its path.
/// A file that is not JSON is kept as its bytes.
/// </summary>
internal static class LevelContent
{
    private const long MaxLevelBytes = 4 * 1024 * 1024;
    private const string RawPrefix = "raw:";

    /// <summary>The content of the level file <paramref name="name"/> in the content folder <paramref name="contentPath"/> as recordings store it; null when the file is missing or unreadable.</summary>
    public static string? Read(string contentPath, string name)
    {
        var path = Content.Levels.LevelFiles.PathIn(contentPath, name);
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxLevelBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return bytes is null ? null : Canonical(bytes);
    }

    public static string Canonical(byte[] bytes)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return RawPrefix + Convert.ToBase64String(bytes);
        }
        var sb = new StringBuilder(bytes.Length);
        Write(node, sb);
        return sb.ToString();
    }

    private static void Write(JsonNode? node, StringBuilder sb)
    {
        switch (node)
        {
            case JsonObject o:
                sb.Append('{');
                var first = true;
                foreach (var (key, value) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    sb.Append(first ? "" : ",").Append(JsonSerializer.Serialize(key)).Append(':');
                    Write(value, sb);
                    first = false;
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    sb.Append(i == 0 ? "" : ",");
                    Write(a[i], sb);
                }
                sb.Append(']');
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                // 1, 1.0 and 1e0 are the same number to the level reader.
                sb.Append(v.GetValue<double>().ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }

    /// <summary>Where two stored contents of one level differ ("objects[3].x is 1.5 in the recording, 2 now"); null when equal.</summary>
    public static string? Difference(string recorded, string now)
    {
        if (string.Equals(recorded, now, StringComparison.Ordinal))
        {
            return null;
        }
        if (recorded.StartsWith(RawPrefix, StringComparison.Ordinal) || now.StartsWith(RawPrefix, StringComparison.Ordinal))
        {
            return "the file's content differs (it is not JSON in one of them)";
        }
        return Difference("", JsonNode.Parse(recorded), JsonNode.Parse(now)) ?? "the file's content differs";
    }

    private static string? Difference(string path, JsonNode? a, JsonNode? b)
    {
        switch (a, b)
        {
            case (JsonObject x, JsonObject y):
                foreach (var key in x.Select(p => p.Key).Union(y.Select(p => p.Key)).Order(StringComparer.Ordinal))
                {
                    var at = path.Length == 0 ? key : path + "." + key;
                    if (!x.ContainsKey(key) || !y.ContainsKey(key))
                    {
                        return $"{at} is {(x.ContainsKey(key) ? "in the recording only" : "new")}";
                    }
                    if (Difference(at, x[key], y[key]) is { } d)
                    {
                        return d;
                    }
                }
                return null;
            case (JsonArray x, JsonArray y):
                for (var i = 0; i < Math.Min(x.Count, y.Count); i++)
                {
                    if (Difference(string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), x[i], y[i]) is { } d)
                    {
                        return d;
                    }
                }
                return x.Count == y.Count ? null : string.Create(CultureInfo.InvariantCulture, $"{Named(path)} has {x.Count} entries in the recording and {y.Count} now");
            default:
                var (ra, rb) = (a?.ToJsonString() ?? "null", b?.ToJsonString() ?? "null");
                return ra == rb ? null : $"{Named(path)} is {ra} in the recording and {rb} now";
        }
    }

    private static string Named(string path) => path.Length == 0 ? "the whole file" : path;
}
