using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// The city save in two halves: the values of every building taken on the frame (a copy of a few
/// numbers and text references each, nothing formatted), and the JSON made from them later, on
/// any thread, since the copy is all it reads. The text is the one the city save has always been:
/// a list of records with the members, order and number texts of <see cref="SaveInfoType"/>.
/// </summary>
internal sealed class CitySnapshot
{
    // Made where it is used (a struct, so that costs nothing) rather than kept class-wide: the
    // game keeps nothing in static fields but constants and fixed tables.
    private static JsonWriterOptions Options => new()
    {
        Indented = false,
        // As the game's other JSON: names in any script stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private readonly struct Entry
    {
        public readonly int index, lv, total, current, inPopu;
        public readonly Vector3 position;
        public readonly Quaternion rotation;
        public readonly string? bookTime, upgradeStartTime;
        public readonly BuildingState stat;
        public readonly float buildingSecond;

        public Entry(Building b)
        {
            index = b.index;
            lv = b.lv;
            position = SavedValues.Writable(b.transform.position);
            rotation = SavedValues.Writable(b.transform.rotation);
            bookTime = b.bookTime;
            upgradeStartTime = b.upgradeStartTime;
            stat = b.stat;
            buildingSecond = SavedValues.Writable(b.buildingSecond);
            (total, current, inPopu) = (b.peopleCapacity, b.peopleNow, b.peopleCounted);
        }
    }

    private readonly Entry[] _entries;
    private readonly string _saveTime;

    private CitySnapshot(Entry[] entries, string saveTime)
    {
        _entries = entries;
        _saveTime = saveTime;
    }

    /// <summary>Copies what the save needs of each building that belongs to the city (tagged "Building").</summary>
    public static CitySnapshot Take(List<Building> buildings)
    {
        int n = 0;
        foreach (Building b in buildings)
        {
            if (b.gameObject.tag == "Building")
            {
                n++;
            }
        }
        var entries = new Entry[n];
        int k = 0;
        foreach (Building b in buildings)
        {
            if (b.gameObject.tag == "Building")
            {
                entries[k++] = new Entry(b);
            }
        }
        return new CitySnapshot(entries, Texts.GetTimeStamp());
    }

    public int count => _entries.Length;

    /// <summary>The city save's JSON text.</summary>
    public string Encode()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + _entries.Length * 300);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartArray();
            foreach (Entry e in _entries)
            {
                w.WriteStartObject();
                w.WriteNumber("index", e.index);
                w.WriteStartObject("sPosition");
                w.WriteString("x", Texts.FloatText(e.position.X));
                w.WriteString("y", Texts.FloatText(e.position.Y));
                w.WriteString("z", Texts.FloatText(e.position.Z));
                w.WriteEndObject();
                WriteText(w, "bookTime", e.bookTime);
                w.WriteNumber("lv", e.lv);
                w.WriteString("stat", StateName(e.stat));
                WriteText(w, "upgradeStartTime", e.upgradeStartTime);
                w.WriteString("buildingSecond", Texts.FloatText(e.buildingSecond));
                w.WriteString("saveTime", _saveTime);
                w.WriteNumber("totalPopulation", e.total);
                w.WriteNumber("currentPopulation", e.current);
                w.WriteNumber("inPopuTotal", e.inPopu);
                w.WriteStartObject("sRot");
                w.WriteString("x", Texts.FloatText(e.rotation.X));
                w.WriteString("y", Texts.FloatText(e.rotation.Y));
                w.WriteString("z", Texts.FloatText(e.rotation.Z));
                w.WriteString("w", Texts.FloatText(e.rotation.W));
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteText(Utf8JsonWriter w, string name, string? text)
    {
        if (text == null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, text);
        }
    }

    private static string StateName(BuildingState s) => s switch
    {
        BuildingState.NEW => "NEW",
        BuildingState.OLD => "OLD",
        BuildingState.UPGRADING => "UPGRADING",
        BuildingState.BUILDING => "BUILDING",
        _ => s.ToString(),
    };
}
