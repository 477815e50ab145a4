using System.Text.Json;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// The desktop's small JSON records (options, key bindings): one object read key by key, an
/// unusable entry named and given its default, the file bounded and damaged like the other saves.
/// </summary>
public static class JsonRecordFile
{
    /// <summary>Reads <paramref name="json"/> as one object; text that is no JSON object is named in <paramref name="bad"/> and gives <paramref name="defaults"/>.</summary>
    public static T FromObject<T>(string json, List<string> bad, T defaults, Func<JsonElement, T> readObject)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { bad.Add("the whole file (not JSON)"); return defaults; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { bad.Add("the whole file (not an object)"); return defaults; }
            return readObject(root);
        }
    }

    public delegate T Parse<T>(string json, out List<string> bad);

    /// <summary>What the record's log lines say it does in each case.</summary>
    public readonly record struct Notes(string Unreadable, string? Missing, string BadEntries, string Damaged);

    /// <summary>
    /// The stored record; a missing, unreadable or damaged file gives the defaults for what it
    /// lacks, with one log line. A damaged file stays as it is until the record is next written,
    /// and is then moved aside as "NAME.bad".
    /// </summary>
    public static T Read<T>(string path, int maxBytes, string what, Parse<T> parse, Func<T> defaults, Notes notes)
    {
        TextSaveRead read = SaveFileText.Read(path, maxBytes, what, notes.Unreadable);
        if (read.Status == ReadStatus.Missing && notes.Missing != null) Log.InfoOnce($"no {what} at {path}; {notes.Missing}");
        if (read.Text == null) return defaults();
        var record = parse(read.Text, out var bad);
        if (bad.Count > 0) SaveFileText.MarkDamaged(path, what, string.Join(", ", bad) + " unusable", notes.BadEntries);
        else if (read.Damage != null) SaveFileText.MarkDamaged(path, what, read.Damage, notes.Damaged);
        return record;
    }
}
