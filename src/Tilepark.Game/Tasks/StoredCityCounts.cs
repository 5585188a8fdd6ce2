using System.Buffers;
using System.Text;
using System.Text.Json;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tasks;

/// <summary>
/// How many buildings of each catalogue index the stored save of a city holds, for the main tasks
/// that count the player's other cities at every poll. A save is read only when its stored text
/// changed (a city not open is not saved, so its text stays the same object), and then only its
/// "index" members, through a pooled buffer, so a poll over big cities neither parses whole
/// records nor leaves garbage behind.
/// </summary>
public sealed class StoredCityCounts
{
    /// <summary>Catalogue indexes counted; a record with another index is left out.</summary>
    public const int MaxIndex = 64;

    private sealed class Entry
    {
        public string? text;
        public readonly int[] counts = new int[MaxIndex];
    }

    private readonly Dictionary<string, Entry> _cities = new(StringComparer.Ordinal);

    public static StoredCityCounts Of(World world) => world.Service<StoredCityCounts>();

    /// <summary>How many times a stored save was read rather than taken from the last read; the benchmark and tests watch it.</summary>
    public int reads { get; private set; }

    /// <summary>Buildings in the stored save under the city key whose index is in the list.</summary>
    public int Count(ISettingsStore settings, string cityKey, IReadOnlyList<int> indexes)
    {
        int[] counts = CountsOf(settings, cityKey);
        int n = 0;
        for (int i = 0; i < indexes.Count; i++)
        {
            int index = indexes[i];
            if ((uint)index < MaxIndex)
            {
                n += counts[index];
            }
        }
        return n;
    }

    private int[] CountsOf(ISettingsStore settings, string cityKey)
    {
        if (!_cities.TryGetValue(cityKey, out Entry? entry))
        {
            entry = new Entry();
            _cities.Add(cityKey, entry);
        }
        string text = settings.GetString(cityKey, "");
        if (!ReferenceEquals(text, entry.text))
        {
            entry.text = text;
            Array.Clear(entry.counts);
            reads++;
            CountIndexes(text, entry.counts);
        }
        return entry.counts;
    }

    /// <summary>
    /// Adds one to counts[index] for every record of a city save (a JSON array of objects) whose
    /// "index" is a whole number in range. A damaged text counts the records the city itself
    /// would salvage from it.
    /// </summary>
    internal static void CountIndexes(string text, int[] counts)
    {
        if (text.Length == 0)
        {
            return;
        }
        if (text.Contains('\uFFFD') || text.Contains("\\u", StringComparison.Ordinal))
        {
            // Bytes that were not text, as the store marks them, cost the city their records, and
            // so may an escape that makes no text; the game writes neither, so the city's own
            // reader, which sorts that out, costs nothing in a sound save.
            CountSalvaged(text, counts);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length;
            try
            {
                length = Encoding.UTF8.GetBytes(text, buffer);
            }
            catch (EncoderFallbackException)
            {
                return;
            }
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length));
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
                {
                    return;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        reader.Skip();
                        continue;
                    }
                    int depth = reader.CurrentDepth;
                    int found = -1;
                    while (reader.Read() && !(reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth))
                    {
                        if (reader.TokenType != JsonTokenType.PropertyName)
                        {
                            continue;
                        }
                        bool isIndex = reader.ValueTextEquals("index"u8);
                        reader.Read();
                        if (isIndex && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int index) && (uint)index < MaxIndex)
                        {
                            // A record naming its index twice is read as the city reads it: the last one holds.
                            found = index;
                        }
                        else
                        {
                            reader.Skip();
                        }
                    }
                    if (found >= 0 && reader.TokenType == JsonTokenType.EndObject)
                    {
                        counts[found]++;
                    }
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                // A damaged text (bad JSON, a lone surrogate escape) counts what the city salvages from it.
                CountSalvaged(text, counts);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Counts with the city's own reader; only for damaged texts, which are rare, so its garbage does not matter.</summary>
    private static void CountSalvaged(string text, int[] counts)
    {
        Array.Clear(counts);
        var records = new List<SaveInfoType>();
        SaveRecordReader.TryRead(text, records, out _, out _, "");
        foreach (SaveInfoType r in records)
        {
            if ((uint)r.index < MaxIndex)
            {
                counts[r.index]++;
            }
        }
    }
}
