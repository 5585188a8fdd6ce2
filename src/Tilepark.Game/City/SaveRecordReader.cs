using System.Text;
using System.Text.Json;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Reads the city save's list of records straight from its text, member by member, so a big city
/// loads without a general-purpose reader's cost per record. It reads exactly what the game's JSON
/// reader reads: members by exact name, unknown ones skipped, missing ones left at the record's
/// defaults, numbers only as whole numbers in range, texts only as texts or null; a record with
/// anything else is unreadable on its own and the others still read.
/// </summary>
internal static class SaveRecordReader
{
    /// <summary>False (nothing read) when the text is not a JSON array; otherwise every readable record, and how many were not.</summary>
    public static bool TryRead(string json, List<SaveInfoType> into, out int unreadable)
    {
        into.Clear();
        unreadable = 0;
        byte[] bytes;
        try
        {
            bytes = Encoding.UTF8.GetBytes(json);
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.StartObject && ReadRecord(ref reader, out SaveInfoType? record))
                {
                    into.Add(record!);
                }
                else
                {
                    unreadable++;
                    // Past whatever the element was, to the next one.
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    {
                        reader.Skip();
                    }
                }
            }
            // Anything after the list's end makes the whole text not a list.
            return reader.TokenType == JsonTokenType.EndArray && !reader.Read();
        }
        catch (JsonException)
        {
            into.Clear();
            unreadable = 0;
            return false;
        }
    }

    /// <summary>Reads one record from its start; on a bad member it leaves the reader at the record's end and says false.</summary>
    private static bool ReadRecord(ref Utf8JsonReader r, out SaveInfoType? record)
    {
        int depth = r.CurrentDepth;
        var sit = new SaveInfoType();
        bool ok = true;
        while (r.Read() && !(r.TokenType == JsonTokenType.EndObject && r.CurrentDepth == depth))
        {
            if (r.TokenType != JsonTokenType.PropertyName)
            {
                ok = false;
                continue;
            }
            string name = r.GetString()!;
            r.Read();
            if (!ok)
            {
                r.Skip();
                continue;
            }
            switch (name)
            {
                case "index": ok = Int(ref r, ref sit.index); break;
                case "lv": ok = Int(ref r, ref sit.lv); break;
                case "totalPopulation": ok = Int(ref r, ref sit.totalPopulation); break;
                case "currentPopulation": ok = Int(ref r, ref sit.currentPopulation); break;
                case "inPopuTotal": ok = Int(ref r, ref sit.inPopuTotal); break;
                case "bookTime": ok = Text(ref r, out sit.bookTime); break;
                case "upgradeStartTime": ok = Text(ref r, out sit.upgradeStartTime); break;
                case "stat": ok = Text(ref r, out string? stat); sit.stat = stat!; break;
                case "buildingSecond": ok = Text(ref r, out string? seconds); sit.buildingSecond = seconds!; break;
                case "saveTime": ok = Text(ref r, out string? saved); sit.saveTime = saved!; break;
                case "sPosition": ok = Position(ref r, out sit.sPosition); break;
                case "sRot": ok = Rotation(ref r, out sit.sRot); break;
                default: r.Skip(); break;
            }
        }
        record = ok ? sit : null;
        return ok;
    }

    private static bool Int(ref Utf8JsonReader r, ref int value)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v))
        {
            value = v;
            return true;
        }
        r.Skip();
        return false;
    }

    private static bool Text(ref Utf8JsonReader r, out string? value)
    {
        value = null;
        if (r.TokenType == JsonTokenType.Null)
        {
            return true;
        }
        if (r.TokenType == JsonTokenType.String)
        {
            value = r.GetString();
            return true;
        }
        r.Skip();
        return false;
    }

    private static readonly string[] XYZ = ["x", "y", "z"];
    private static readonly string[] XYZW = ["x", "y", "z", "w"];

    /// <summary>Stands for a member the text left out, which keeps the record's own default.</summary>
    private static readonly string Absent = new('-', 1);

    private static bool Position(ref Utf8JsonReader r, out SVector3 value)
    {
        value = null!;
        if (!Axes(ref r, XYZ, out string?[]? v))
        {
            return false;
        }
        if (v != null)
        {
            var p = new SVector3();
            p.x = Or(v[0], p.x);
            p.y = Or(v[1], p.y);
            p.z = Or(v[2], p.z);
            value = p;
        }
        return true;
    }

    private static bool Rotation(ref Utf8JsonReader r, out SQuaternion value)
    {
        value = null!;
        if (!Axes(ref r, XYZW, out string?[]? v))
        {
            return false;
        }
        if (v != null)
        {
            var q = new SQuaternion();
            q.x = Or(v[0], q.x);
            q.y = Or(v[1], q.y);
            q.z = Or(v[2], q.z);
            q.w = Or(v[3], q.w);
            value = q;
        }
        return true;
    }

    private static string Or(string? read, string fallback) => ReferenceEquals(read, Absent) ? fallback : read!;

    /// <summary>An object of text members by name (null: the whole value was null); false on anything else.</summary>
    private static bool Axes(ref Utf8JsonReader r, string[] names, out string?[]? values)
    {
        values = null;
        if (r.TokenType == JsonTokenType.Null)
        {
            return true;
        }
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            return false;
        }
        var read = new string?[names.Length];
        Array.Fill(read, Absent);
        int depth = r.CurrentDepth;
        bool ok = true;
        while (r.Read() && !(r.TokenType == JsonTokenType.EndObject && r.CurrentDepth == depth))
        {
            int at = Array.IndexOf(names, r.GetString());
            r.Read();
            if (!ok || at < 0)
            {
                r.Skip();
                continue;
            }
            ok = Text(ref r, out read[at]);
        }
        values = read;
        return ok;
    }

}
