/*
 * Turns a save file into indented JSON for the console. Show reads and decodes the file into a
 * record, and only then has ToJson render it, so a file that fails to load leaves the normal
 * output empty. ToJson is driven by the Members table: each entry supplies the name, the kind and
 * the accessor for one value, and the table's order is the order of the output.
 */
using System.Text;
using System.Text.Json;
using MoonLeap.Game.Nrbf;
using static MoonLeap.Game.PlayerDataMembers;

namespace MoonLeap.Game;

/// <summary>The "save show FILE" tool: prints the record in a save file as one JSON object.</summary>
public static class SaveFileReport
{
    /// <summary>Returns the exit code: 0, or 1 for a missing or damaged file (with a one-line error).</summary>
    public static int Show(string path, TextWriter output, TextWriter error)
    {
        PlayerData record;
        try
        {
            record = new PlayerDataCodec().Decode(SaveFileStore.Read(path));
        }
        catch (Exception e) when (e is SaveFormatException || SaveFileStore.IsFileProblem(e))
        {
            // Exception messages can span lines, so OneLine flattens them to keep the error on one
            // line.
            var what = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            error.WriteLine($"{path}: {OneLine(what)}");
            return 1;
        }

        output.WriteLine(ToJson(record));
        return 0;
    }

    /// <summary>The record's 49 members by name, in save-file order.</summary>
    public static string ToJson(PlayerData record)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // pending text into the stream; read earlier, the JSON would be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var member in Members)
            {
                var name = member.Name;
                switch (member.Kind)
                {
                    case FieldKind.Int:
                        json.WriteNumber(name, member.IntOf(record));
                        break;
                    case FieldKind.Bool:
                        json.WriteBoolean(name, member.BoolOf(record));
                        break;
                    case FieldKind.String:
                        WriteString(json, name, member.StringOf(record));
                        break;
                    // Any kind not named above is read as a character list, so a new FieldKind
                    // needs its own case.
                    default:
                        WriteCharacters(json, name, member.ListOf(record));
                        break;
                }
            }

            json.WriteEndObject();
        }

        // GetBuffer returns the whole backing array, which can be longer than the text, so Length
        // bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteCharacters(Utf8JsonWriter json, string name, List<characterData>? list)
    {
        // A missing list prints as null, an empty one as [], so the two stay distinguishable.
        if (list == null)
        {
            json.WriteNull(name);
            return;
        }

        json.WriteStartArray(name);
        foreach (var c in list)
        {
            json.WriteStartObject();
            WriteString(json, "characterID", c.characterID);
            json.WriteNumber("price", c.price);
            json.WriteBoolean("unlocked", c.unlocked);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value == null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }

    /// <summary>
    /// A CR LF pair counts as one ending: "a\r\nb" becomes "a b".
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
