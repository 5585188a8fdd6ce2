using System.Text;
using System.Text.Json;

namespace Tilepark.Game;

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

    private static bool Position(ref Utf8JsonReader r, out SVector3 value)
    {
        value = null!;
        if (r.TokenType == JsonTokenType.Null)
        {
            return true;
        }
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            return false;
        }
        var v = new SVector3();
        bool ok = Members(ref r, (string name, ref Utf8JsonReader rr) => name switch
        {
            "x" => Text(ref rr, out v.x!),
            "y" => Text(ref rr, out v.y!),
            "z" => Text(ref rr, out v.z!),
            _ => SkipMember(ref rr),
        });
        value = v;
        return ok;
    }

    private static bool Rotation(ref Utf8JsonReader r, out SQuaternion value)
    {
        value = null!;
        if (r.TokenType == JsonTokenType.Null)
        {
            return true;
        }
        if (r.TokenType != JsonTokenType.StartObject)
        {
            r.Skip();
            return false;
        }
        var q = new SQuaternion();
        bool ok = Members(ref r, (string name, ref Utf8JsonReader rr) => name switch
        {
            "x" => Text(ref rr, out q.x!),
            "y" => Text(ref rr, out q.y!),
            "z" => Text(ref rr, out q.z!),
            "w" => Text(ref rr, out q.w!),
            _ => SkipMember(ref rr),
        });
        value = q;
        return ok;
    }

    private delegate bool MemberReader(string name, ref Utf8JsonReader r);

    private static bool Members(ref Utf8JsonReader r, MemberReader read)
    {
        int depth = r.CurrentDepth;
        bool ok = true;
        while (r.Read() && !(r.TokenType == JsonTokenType.EndObject && r.CurrentDepth == depth))
        {
            string name = r.GetString()!;
            r.Read();
            if (!ok)
            {
                r.Skip();
                continue;
            }
            ok = read(name, ref r);
        }
        return ok;
    }

    private static bool SkipMember(ref Utf8JsonReader r)
    {
        r.Skip();
        return true;
    }
}
