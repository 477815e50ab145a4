using System.Text;
using System.Text.Json;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// Reads and writes <see cref="KeyBindings"/> as JSON in "/bindings.json": one key name for
/// each action ({"jump":"Space", …}). Read bounded like the other settings; an entry that is not
/// a key the game knows, a reserved key, or a key two actions share, gives that action its
/// default (or every action its default when the defaults would then clash), with one log line.
/// </summary>
public static class BindingsFile
{
    public static string Path => SavePaths.Root + "/bindings.json";

    public const int MaxBytes = 16 * 1024;
    const string What = "bindings file";

    public static string ToJson(KeyBindings bindings)
    {
        var text = new StringBuilder("{");
        foreach (var (action, name, _, _) in KeyBindings.Table)
        {
            if (text.Length > 1) text.Append(',');
            text.Append('"').Append(name).Append("\":\"").Append(bindings.KeyOf(action)).Append('"');
        }
        return text.Append('}').ToString();
    }

    /// <summary>Bindings from JSON text; every unusable entry is its default and named in <paramref name="bad"/>.</summary>
    public static KeyBindings FromJson(string json, out List<string> bad)
    {
        var found = new List<string>();
        bad = found;
        return JsonRecordFile.FromObject(json, found, new KeyBindings(), root =>
        {
            var taken = new HashSet<Key>();
            var read = new Key?[KeyBindings.Table.Length];
            foreach (var (action, name, _, _) in KeyBindings.Table)
            {
                if (!root.TryGetProperty(name, out var value)) continue;
                if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out Key key) &&
                    Enum.IsDefined(key) && !KeyBindings.IsReserved(key) && taken.Add(key))
                    read[(int)action] = key;
                else found.Add(name);
            }
            // Unread actions keep their defaults; those must not clash with a key read for another.
            var result = new KeyBindings();
            foreach (var (action, _, _, fallback) in KeyBindings.Table)
                result.Set(action, read[(int)action] ?? fallback);
            if (KeyBindings.Table.Select(t => result.KeyOf(t.action)).Distinct().Count() != KeyBindings.Table.Length)
            {
                found.Add("the defaults left over clash with the keys read, so every key is its default");
                return new KeyBindings();
            }
            return result;
        });
    }

    /// <summary>The stored bindings; a missing, unreadable or damaged file gives the defaults for what it lacks, with one log line.</summary>
    public static KeyBindings Read() => JsonRecordFile.Read<KeyBindings>(Path, MaxBytes, What, FromJson, () => new KeyBindings(),
        new("the default keys are used", null, "the default keys are used there until a key is bound", "the keys it holds are used"));

    public static void Write(KeyBindings bindings) => AtomicFile.WriteAllText(Path, ToJson(bindings));

    /// <summary>Writes the bindings in use; a failed write is logged and they stay in use.</summary>
    public static void Save(KeyBindings bindings)
    {
        try { Write(bindings); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write the bindings file {Path}: {e.Message}");
        }
    }
}
