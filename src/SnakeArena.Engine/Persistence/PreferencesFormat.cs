using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace SnakeArena.Engine;

/// <summary>
/// The preferences file on disk: <c>{"version":1,"ints":{...},"strings":{...}}</c> in UTF-8.
/// A file whose overall shape is wrong is refused as a whole (a <see cref="FormatException"/>
/// whose message is the plain-English reason), so the caller can set it aside untouched; a
/// single value of the wrong kind inside a good file is only skipped.
/// </summary>
internal static class PreferencesFormat
{
    public const int Version = 1;

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    // The default encoder writes every non-ASCII letter as \uXXXX and quotes as \u0022, which
    // makes Chinese text unreadable in the file. The relaxed encoder is only "unsafe" for JSON
    // pasted into a web page, which this file never is; it still escapes quotes, backslashes
    // and control characters, so the output is always valid JSON.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("ints");
            foreach (var (key, value) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // A final newline keeps editors and diff tools quiet.
        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <exception cref="FormatException">The file as a whole cannot be used; the message says why.</exception>
    public static PreferencesContent Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) throw new FormatException("it is empty");
        if (!Utf8.IsValid(bytes)) throw new FormatException("it is not UTF-8 text");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line && e.BytePositionInLine is { } column
                ? $" at line {line + 1}, byte {column + 1}"
                : "";
            throw new FormatException($"it is not valid JSON{where}");
        }

        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException)
            {
                // Thrown for escaped lone surrogates such as "\uD800", which no .NET string can hold faithfully.
                throw new FormatException("it holds text that is not valid Unicode");
            }
        }
    }

    private static PreferencesContent Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"it holds {Describe(root)} where an object was expected");

        JsonElement? intsSection = null, stringsSection = null;
        var version = (JsonElement?)null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            // An unknown or repeated section would be lost at the next save, so the file is refused and kept whole instead.
            if (!seen.Add(property.Name)) throw new FormatException($"it has more than one \"{property.Name}\" section");
            switch (property.Name)
            {
                case "version": version = property.Value; break;
                case "ints": intsSection = RequireObject(property); break;
                case "strings": stringsSection = RequireObject(property); break;
                default: throw new FormatException($"it has an unknown section \"{property.Name}\"");
            }
        }
        if (version is not { } v) throw new FormatException("it has no format version");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var number) || number != Version)
            throw new FormatException($"it has format version {v.GetRawText()}, which this game does not read");

        var skipped = new List<string>();
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var strings = new SortedDictionary<string, string>(StringComparer.Ordinal);

        if (intsSection is { } intsObject)
        {
            foreach (var entry in intsObject.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value))
                {
                    if (ints.ContainsKey(entry.Name)) skipped.Add($"\"{entry.Name}\" appears more than once in \"ints\"; the last one was used");
                    ints[entry.Name] = value;
                }
                else
                {
                    skipped.Add($"\"{entry.Name}\" in \"ints\" is {Describe(entry.Value)}, not a whole number from {int.MinValue} to {int.MaxValue}; it was skipped");
                }
            }
        }

        if (stringsSection is { } stringsObject)
        {
            foreach (var entry in stringsObject.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    skipped.Add($"\"{entry.Name}\" in \"strings\" is {Describe(entry.Value)}, not text; it was skipped");
                }
                else if (ints.ContainsKey(entry.Name))
                {
                    // A key holds one kind; keeping the number is as good a choice as any, as long as it is said.
                    skipped.Add($"\"{entry.Name}\" is in both \"ints\" and \"strings\"; the text was skipped and the number kept");
                }
                else
                {
                    if (strings.ContainsKey(entry.Name)) skipped.Add($"\"{entry.Name}\" appears more than once in \"strings\"; the last one was used");
                    strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }

        return new PreferencesContent(ints, strings, skipped);
    }

    private static JsonElement RequireObject(JsonProperty property) =>
        property.Value.ValueKind == JsonValueKind.Object
            ? property.Value
            : throw new FormatException($"its \"{property.Name}\" section is {Describe(property.Value)} where an object was expected");

    private static string Describe(JsonElement value)
    {
        var raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => $"the text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => $"the value {raw}",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }
}
