using System.Text;
using System.Text.Json;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>
/// Bundles come from outside the program (downloads, a player's folder), so any bytes must end in
/// a bundle or in the one documented refusal, InvalidDataException: never another exception
/// type, never a hang. Inputs are real bundles mutated with fixed seeds, mostly re-wrapped with a
/// good header so the damage reaches the JSON reader instead of stopping at the checksum.
/// </summary>
[Trait("Category", "Slow")]
public class AssetBundleFuzzTests
{
    private const int MutantsPerSeed = 800;

    // Values that each reader of a bundle must either take or refuse: wrong kinds, edge numbers,
    // texts that are not valid Unicode, broken references and component names of every sort.
    private static readonly byte[][] Nasty = BuildNasty();

    private static byte[][] BuildNasty()
    {
        var texts = new List<string>
        {
            "null", "true", "false", "0", "-1", "31", "32", "0.5", "-0", "1e309", "-1e309", "2147483648", "-2147483649",
            "18446744073709551616", "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"a\\udc00\"", "\"NaN\"", "\"Infinity\"", "\"x\"",
            "[]", "{}", "[null]", "[0]", "[-1]", "[0,0]", "[1e40,0,0]", "[\"NaN\",0,0]", "[0,0,0,0,0]",
            "{\"node\":[]}", "{\"node\":[0]}", "{\"node\":[0,0,0,0]}", "{\"node\":\"0\"}", "{\"node\":[0.5]}", "{\"node\":[null]}",
            "{\"node\":[[]]}", "{\"node\":[],\"component\":\"0\"}", "{\"node\":[],\"component\":99}", "{\"node\":[],\"component\":-1}",
            "{\"node\":[],\"component\":null}", "{\"node\":[],\"component\":0.5}", "{\"node\":[1],\"component\":0}",
            "\"Tilepark.Engine\"", "\"Tilepark.Engine.Tests\"", "\"System.Private.CoreLib\"", "\"System.Object\"", "\"Tilepark..Engine\"",
            "\"Tilepark.Engine.\"", "\"+\"", "\"Tilepark.Engine.Tests.Storage.BundleProbe\"",
            new string('[', 300) + new string(']', 300),
            "\"" + new string('n', 5000) + "\"",
        };
        foreach (Type t in typeof(Component).Assembly.GetTypes())
        {
            if (t.FullName != null && (typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(GameObject)))
            {
                texts.Add($"\"{t.FullName}\"");
            }
        }
        var all = texts.Select(Encoding.UTF8.GetBytes).ToList();
        // Bytes that are not UTF-8 at all, inside a text and bare.
        all.Add([(byte)'"', 0xFF, 0xFE, (byte)'"']);
        all.Add([(byte)'"', 0xC3, (byte)'"']);
        all.Add([(byte)'"', 0xED, 0xA0, 0x80, (byte)'"']);
        all.Add([0xEF, 0xBB, 0xBF]);
        return all.ToArray();
    }

    private static readonly byte[] Punctuation = "\"{}[],:\\-0123456789.eE \u0001"u8.ToArray();

    public static TheoryData<string, int> Seeds() => new()
    {
        { "gate and lamp", 1 },
        { "gate and lamp", 2 },
        { "gate and lamp", 3 },
        { "lamp alone", 4 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public async Task MutatedBundlesLoadOrAreRefusedWithTheDocumentedError(string source, int seed)
    {
        byte[] original = source == "lamp alone"
            ? AssetBundle.Write(new Dictionary<string, GameObject> { ["lamp"] = new GameObject("lamp") })
            : AssetBundleTests.WriteBoth();
        var mutator = new Mutator(original, seed);
        var failures = new List<string>();
        int current = -1;

        // The whole batch runs on its own thread so that one input that never returns fails the test
        // instead of stalling the run; the limit is far above what the batch needs.
        var run = Task.Run(() =>
        {
            for (int i = 0; i < MutantsPerSeed; i++)
            {
                current = i;
                byte[] input = mutator.Next();
                try
                {
                    AssetBundle bundle = AssetBundle.Load(input);
                    // What a bundle accepts it can also keep: the loaded templates write again.
                    AssetBundle.Write(bundle.GetAllAssetNames().ToDictionary(n => n, n => bundle.LoadAsset(n)!));
                }
                catch (InvalidDataException)
                {
                }
                catch (Exception ex)
                {
                    failures.Add($"#{i}: {ex.GetType().Name}: {ex.Message}\n{string.Join("\n", (ex.StackTrace ?? "").Split('\n').Take(4))}\n  input: {Preview(input)}");
                }
            }
        });
        Task first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(first == run, $"seed {seed}: mutant #{current} did not finish loading");
        await run;
        Assert.True(failures.Count == 0, $"seed {seed}: {failures.Count} unexpected exceptions:\n{string.Join("\n", failures.Take(10))}");
    }

    private static string Preview(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input.AsSpan(Math.Min(48, input.Length)));
        return text.Length > 400 ? text[..400] + "..." : text;
    }

    /// <summary>Makes damaged copies of one bundle: byte edits and whole JSON values swapped for others.</summary>
    private sealed class Mutator
    {
        private readonly byte[] _file;
        private readonly byte[] _payload;
        private readonly List<(int start, int length)> _values;
        private readonly Random _random;

        public Mutator(byte[] file, int seed)
        {
            _file = file;
            _payload = file[48..];
            _values = ValueSpans(_payload);
            _random = new Random(seed);
        }

        public byte[] Next()
        {
            if (_random.Next(10) == 0)
            {
                // Now and then damage the header or the raw file, checksum and all.
                byte[] raw = _file.ToArray();
                raw[_random.Next(raw.Length)] = (byte)_random.Next(256);
                return _random.Next(2) == 0 ? raw : raw[.._random.Next(raw.Length)];
            }
            List<byte> bytes = [.. _payload];
            int edits = 1 + _random.Next(3);
            for (int e = 0; e < edits; e++)
            {
                Edit(bytes);
            }
            return AssetBundleTests.Wrap(bytes.ToArray());
        }

        private void Edit(List<byte> bytes)
        {
            if (bytes.Count == 0)
            {
                bytes.AddRange(Nasty[_random.Next(Nasty.Length)]);
                return;
            }
            switch (_random.Next(6))
            {
                case 0:
                    bytes[_random.Next(bytes.Count)] = _random.Next(2) == 0 ? Punctuation[_random.Next(Punctuation.Length)] : (byte)_random.Next(256);
                    break;
                case 1:
                    bytes.InsertRange(_random.Next(bytes.Count), Nasty[_random.Next(Nasty.Length)]);
                    break;
                case 2:
                {
                    int at = _random.Next(bytes.Count);
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(16)));
                    break;
                }
                default:
                {
                    // Replace one value of the original (a name, a tag, a number, a reference, a
                    // whole node) by a nasty value or by another value of the same bundle. Spans
                    // are of the original, so after earlier edits they land wherever they land.
                    (int start, int length) = _values[_random.Next(_values.Count)];
                    if (start + length > bytes.Count)
                    {
                        break;
                    }
                    byte[] with = _random.Next(3) == 0 ? Slice(_values[_random.Next(_values.Count)]) : Nasty[_random.Next(Nasty.Length)];
                    bytes.RemoveRange(start, length);
                    bytes.InsertRange(start, with);
                    break;
                }
            }
        }

        private byte[] Slice((int start, int length) span) => _payload.AsSpan(span.start, span.length).ToArray();

        private static List<(int start, int length)> ValueSpans(byte[] json)
        {
            var spans = new List<(int, int)>();
            var open = new Stack<int>();
            var reader = new Utf8JsonReader(json);
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push((int)reader.TokenStartIndex);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        int start = open.Pop();
                        spans.Add((start, (int)reader.BytesConsumed - start));
                        break;
                    case JsonTokenType.PropertyName:
                        break;
                    default:
                        spans.Add(((int)reader.TokenStartIndex, (int)reader.BytesConsumed - (int)reader.TokenStartIndex));
                        break;
                }
            }
            return spans;
        }
    }
}
