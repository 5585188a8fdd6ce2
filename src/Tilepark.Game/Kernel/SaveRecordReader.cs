using System.Text;
using System.Text.Json;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Reads the city save's list of records straight from its text, member by member, so a big city
/// loads without a general-purpose reader's cost per record. A sound text reads exactly as the
/// game's JSON reader reads it: members by exact name, unknown ones skipped, missing ones left at
/// the record's defaults, numbers only as whole numbers in range, texts only as texts or null; a
/// record with anything else (a text that is not UTF-16, such as a lone surrogate escape) is
/// unreadable on its own and the others still read.
/// </summary>
/// <remarks>
/// A text that is not sound JSON (cut short, a flipped byte in its structure, a character that
/// was never text) is salvaged: it is cut into records where the game's own writer starts them,
/// each read alone, so damage costs the records it touches and no others. Nothing here throws
/// for what the text holds.
/// </remarks>
internal static class SaveRecordReader
{
    /// <summary>How every record the game writes begins; where a salvage picks up again after damage.</summary>
    private const string RecordStart = "{\"index\":";

    /// <summary>What a byte that was not UTF-8 became when the text was read.</summary>
    private const char Unreadable = '\uFFFD';

    // Made where used: the game keeps nothing class-wide that could change, and an encoding object is one.
    private static UTF8Encoding StrictUtf8 => new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Every readable record, and how many were not; false (nothing read) when the text is not a
    /// list and holds no record's beginning either.
    /// </summary>
    public static bool TryRead(string json, List<SaveInfoType> into, out int unreadable) => TryRead(json, into, out unreadable, out _);

    /// <summary>
    /// As <see cref="TryRead(string, List{SaveInfoType}, out int)"/>; whole is true only for a
    /// sound list in which every record read, the one text that needs no salvage and no copy kept.
    /// </summary>
    public static bool TryRead(string json, List<SaveInfoType> into, out int unreadable, out bool whole) =>
        TryRead(json, into, out unreadable, out whole, Texts.GetTimeStamp());

    /// <summary>
    /// True when the text is a sound list whose every record reads: what a backup must be to stand
    /// in for a damaged save. Needs no running game, so the store can ask it before there is one.
    /// </summary>
    public static bool ReadsWhole(string json) => TryRead(json, new List<SaveInfoType>(), out _, out bool whole, "") && whole;

    /// <summary>A record that leaves out its save time was saved at the moment it is read: stamp.</summary>
    internal static bool TryRead(string json, List<SaveInfoType> into, out int unreadable, out bool whole, string stamp)
    {
        whole = false;
        // The store marks bytes that were not text so; the game never writes the mark, so such a text is damaged, however sound its JSON.
        if (!json.Contains(Unreadable) && TryReadSound(json, into, out unreadable, stamp))
        {
            whole = unreadable == 0;
            return true;
        }
        return Salvage(json, into, out unreadable, stamp);
    }

    private static bool TryReadSound(string json, List<SaveInfoType> into, out int unreadable, string stamp)
    {
        into.Clear();
        unreadable = 0;
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(json);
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
                if (reader.TokenType == JsonTokenType.StartObject && ReadRecord(ref reader, stamp, out SaveInfoType? record))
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
            if (reader.TokenType == JsonTokenType.EndArray && !reader.Read())
            {
                return true;
            }
        }
        catch (JsonException)
        {
        }
        into.Clear();
        unreadable = 0;
        return false;
    }

    /// <summary>
    /// Reads what can be read of a damaged list: each record from where the writer began one to
    /// where its braces close. A record that does not close before the next one begins, or does
    /// not read alone, is counted as unreadable; so is a cut-off end. False when the text neither
    /// begins as a list nor holds a record's beginning.
    /// </summary>
    private static bool Salvage(string json, List<SaveInfoType> into, out int unreadable, string stamp)
    {
        into.Clear();
        unreadable = 0;
        ReadOnlySpan<char> text = json.AsSpan();
        ReadOnlySpan<char> trimmed = text.TrimStart();
        // A list whose opening bracket was hit still holds its records; a text with neither is no city save.
        if (!trimmed.StartsWith("[", StringComparison.Ordinal) && !text.Contains(RecordStart, StringComparison.Ordinal))
        {
            return false;
        }
        int open = trimmed.StartsWith("[", StringComparison.Ordinal) ? text.Length - trimmed.Length : -1;
        int start = -1, depth = 0;
        bool inText = false, escaped = false, closed = false, stray = false;
        for (int i = open + 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{' && text[i..].StartsWith(RecordStart, StringComparison.Ordinal))
            {
                // Every record begins so and no sound record holds it, wherever the count of
                // quotes or braces has gone: whatever was open is damaged and ends here.
                if (depth > 0 || stray)
                {
                    unreadable++;
                }
                start = i;
                depth = 1;
                inText = escaped = closed = stray = false;
                continue;
            }
            if (depth == 0)
            {
                // Between records only the list's end counts; anything else there is most likely
                // what is left of a record whose beginning was hit, and counts as one.
                closed |= c == ']';
                stray |= !(char.IsWhiteSpace(c) || c is ',' or ']');
                continue;
            }
            if (inText)
            {
                if (escaped)
                {
                    escaped = false;
                }
                else if (c == '\\')
                {
                    escaped = true;
                }
                else if (c == '"')
                {
                    inText = false;
                }
                continue;
            }
            if (c == '"')
            {
                inText = true;
            }
            else if (c == '{')
            {
                depth++;
            }
            else if (c == '}' && --depth == 0)
            {
                if (ReadAlone(text[start..(i + 1)], stamp) is { } record)
                {
                    into.Add(record);
                }
                else
                {
                    unreadable++;
                }
            }
        }
        // A text cut inside a record, or after one with the list never closed, has lost its end.
        if (depth > 0 || !closed || stray)
        {
            unreadable++;
        }
        return true;
    }

    /// <summary>One record's text read on its own, or null when it does not read whole.</summary>
    private static SaveInfoType? ReadAlone(ReadOnlySpan<char> recordText, string stamp)
    {
        // A byte that was not text came through as the replacement character: nothing near it can be trusted.
        if (recordText.Contains(Unreadable))
        {
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(recordText.ToArray());
        }
        catch (EncoderFallbackException)
        {
            return null;
        }
        var r = new Utf8JsonReader(bytes);
        try
        {
            if (r.Read() && r.TokenType == JsonTokenType.StartObject && ReadRecord(ref r, stamp, out SaveInfoType? record) && !r.Read())
            {
                return record;
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>Reads one record from its start; on a bad member it leaves the reader at the record's end and says false.</summary>
    private static bool ReadRecord(ref Utf8JsonReader r, string stamp, out SaveInfoType? record)
    {
        int depth = r.CurrentDepth;
        var sit = new SaveInfoType(stamp);
        bool ok = true;
        while (r.Read() && !(r.TokenType == JsonTokenType.EndObject && r.CurrentDepth == depth))
        {
            if (r.TokenType != JsonTokenType.PropertyName)
            {
                ok = false;
                continue;
            }
            bool named = TryString(ref r, out string? name);
            r.Read();
            ok &= named;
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
            return TryString(ref r, out value);
        }
        r.Skip();
        return false;
    }

    /// <summary>The current name or text; false when its escapes make no UTF-16 text (a lone surrogate).</summary>
    private static bool TryString(ref Utf8JsonReader r, out string? value)
    {
        try
        {
            value = r.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = null;
            return false;
        }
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
            int at = TryString(ref r, out string? name) ? Array.IndexOf(names, name) : -1;
            ok &= at >= 0 || name != null;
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
