/*
 * Checks that AssetBundle writes GameObject trees to bytes and loads them back unchanged, and that
 * it refuses damaged or ill-formed input with a clear message. Gate and Lamp build the sample
 * trees, and WriteBoth turns them into the bundle that most tests start from. Damage tests alter
 * the finished file, whereas content tests edit the JSON behind the 48-byte header and call Wrap,
 * which computes a new length and checksum so that the change reaches the content checks.
 * WriteBoth and Wrap also feed the fuzz tests, and many expectations depend on the exact values
 * and component order in Gate.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>
/// Stored in the JSON by name, as in "speed":"Fast", so renaming a member breaks the tests that
/// search for that text.
/// </summary>
public enum ProbeSpeed
{
    Slow,
    Fast,
}

/// <summary>A component with one field of every kind a bundle keeps, and a few it does not.</summary>
public sealed class BundleProbe : Component
{
    /// <summary>
    /// The initial values differ from those Gate assigns, so a field the loader fails to restore is
    /// noticed. For example, label starts as "x" and must come back as null.
    /// </summary>
    public int count = 1;
    public string? label = "x";
    public float[] weights = [];
    public List<string> stops = new();
    public ProbeSpeed speed;
    public GameObject? target;
    public Transform? pivot;
    public MeshRenderer? body;
    public List<GameObject?> spots = new();
    public Vector2 v2;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.white;
    public Rect area;
    public long big;
    public double precise;
    public char letter = 'a';
    public bool flag;
    /// <summary>
    /// Reached through the offset property; together with autoCount it checks that state outside
    /// public fields is kept too.
    /// </summary>
    private Vector3 _offset;

    public Vector3 offset { get => _offset; set => _offset = value; }
    public int autoCount { get; set; }

    /// <summary>
    /// Gate sets this to 99, yet a loaded probe must show 5, the value from its own initializer.
    /// </summary>
    [NonSerialized] public int scratch = 5;
    public Dictionary<string, int> notKept = new();
    public Texture2D? picture;
}

public class AssetBundleTests
{
    /// <summary>gate (MeshRenderer, Camera, BundleProbe) / flag (TextMesh, inactive) / tip; gate / post.</summary>
    private static GameObject Gate()
    {
        var gate = new GameObject("gate") { tag = "Entrance", layer = TestLayers.Decoration };
        gate.transform.localPosition = new Vector3(1.5f, 0f, -2.25f);
        gate.transform.localRotation = MathUtil.Euler(new Vector3(0f, 33f, 0f));
        // The order of AddComponent calls matters: the mesh is component 0 and the camera
        // component 1, and the tests refer to them by these numbers.
        var mesh = gate.AddComponent<MeshRenderer>();
        mesh.shape = PrimitiveShape.Cylinder;
        mesh.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        mesh.lit = false;
        var cam = gate.AddComponent<Camera>();
        cam.fieldOfView = 42.5f;
        // One third has no exact binary form, so this comes back equal only if the number is
        // written with enough digits.
        cam.rect = new Rect(0.25f, 0f, 0.5f, 1f / 3f);
        cam.enabled = false;

        // As the first child of gate, flag is written in references as {"node":[0]}, a path of
        // child indexes from the root. An empty path means the root itself.
        var flag = new GameObject("flag") { tag = "Sign", layer = 5 };
        flag.transform.SetParent(gate.transform, false);
        flag.transform.localScale = new Vector3(2f, 0.5f, 1f);
        flag.SetActive(false);
        var text = flag.AddComponent<TextMesh>();
        // Mixes non-ASCII characters, quotes and a line break, so the text must survive both JSON
        // escaping and UTF-8.
        text.text = "入口 \"Gate\"\n";
        text.characterSize = 0.125f;

        var tip = new GameObject("tip");
        tip.transform.SetParent(flag.transform, false);
        var post = new GameObject("post");
        post.transform.SetParent(gate.transform, false);

        // Added last because its fields point at the objects built above, and so that the mesh and
        // the camera keep the numbers 0 and 1.
        var probe = gate.AddComponent<BundleProbe>();
        probe.count = -7;
        probe.label = null;
        // JSON has no number for NaN or infinity, so these are written as texts such as "NaN".
        // Negative zero is there to check that the sign is kept.
        probe.weights = [0.1f, float.NaN, float.NegativeInfinity, -0f];
        probe.stops = ["north", "南门", ""];
        probe.speed = ProbeSpeed.Fast;
        probe.target = flag;
        probe.pivot = tip.transform;
        probe.body = mesh;
        // Covers a sibling branch, an empty slot and the root that holds the probe itself; the
        // null must keep its place in the list.
        probe.spots = [post, null, gate];
        probe.v2 = new Vector2(1f, 2f);
        probe.v4 = new Vector4(1f, 2f, 3f, float.MaxValue);
        probe.turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        probe.tint = Color.FromHex("#336699CC");
        probe.area = new Rect(-1f, -2f, 3f, 4f);
        // The lowest long needs all 64 bits, and a detour through double could not hold every
        // value of that size.
        probe.big = long.MinValue;
        probe.precise = Math.PI;
        probe.letter = '→';
        probe.flag = true;
        probe.offset = new Vector3(0f, 1f / 3f, 0f);
        probe.autoCount = 12;
        probe.scratch = 99;
        probe.notKept["a"] = 1;
        probe.picture = new Texture2D(1, 1);
        return gate;
    }

    private static GameObject Lamp()
    {
        var lamp = new GameObject("lamp");
        lamp.AddComponent<MeshRenderer>().shape = PrimitiveShape.Sphere;
        return lamp;
    }

    /// <summary>
    /// Builds new trees on every call, so a test may change its copy freely. Lamp is passed in
    /// first on purpose of order: the names are expected back as gate, lamp.
    /// </summary>
    internal static byte[] WriteBoth() => AssetBundle.Write(new Dictionary<string, GameObject> { ["lamp"] = Lamp(), ["gate"] = Gate() });

    [Fact]
    public void TemplatesComeBackEqual()
    {
        byte[] data = WriteBoth();
        AssetBundle bundle = AssetBundle.Load(data);

        Assert.Equal(["gate", "lamp"], bundle.GetAllAssetNames());
        Assert.Null(bundle.LoadAsset("missing"));
        GameObject gate = bundle.LoadAsset("gate")!;
        // Loading the same name twice gives the one shared template, not a fresh copy.
        Assert.Same(gate, bundle.LoadAsset("gate"));
        Assert.True(gate.isTemplate);

        Assert.Equal(("Entrance", TestLayers.Decoration, true), (gate.tag, gate.layer, gate.activeSelf));
        Assert.Equal(new Vector3(1.5f, 0f, -2.25f), gate.transform.localPosition);
        Assert.Equal(MathUtil.Euler(new Vector3(0f, 33f, 0f)), gate.transform.localRotation);
        Assert.Equal(["flag", "post"], gate.transform.children.Select(c => c.gameObject.name));

        // Components must return in the order they were added, since references store their index.
        var mesh = Assert.IsType<MeshRenderer>(gate.components[0]);
        Assert.Equal((PrimitiveShape.Cylinder, new Color(0.1f, 0.2f, 0.3f, 0.4f), false), (mesh.shape, mesh.color, mesh.lit));
        var cam = Assert.IsType<Camera>(gate.components[1]);
        Assert.Equal((42.5f, new Rect(0.25f, 0f, 0.5f, 1f / 3f), false), (cam.fieldOfView, cam.rect, cam.enabled));

        GameObject flag = gate.transform.Find("flag")!.gameObject;
        Assert.Equal(("Sign", 5, false), (flag.tag, flag.layer, flag.activeSelf));
        Assert.Equal(new Vector3(2f, 0.5f, 1f), flag.transform.localScale);
        Assert.Equal("入口 \"Gate\"\n", flag.GetComponent<TextMesh>()!.text);

        BundleProbe probe = gate.GetComponent<BundleProbe>()!;
        Assert.Equal(-7, probe.count);
        Assert.Null(probe.label);
        Assert.Equal([0.1f, float.NaN, float.NegativeInfinity, -0f], probe.weights);
        // Needed besides the comparison above, because -0f and 0f count as equal there.
        Assert.True(float.IsNegative(probe.weights[3]));
        Assert.Equal(["north", "南门", ""], probe.stops);
        Assert.Equal(ProbeSpeed.Fast, probe.speed);
        // References point into the loaded tree, not at the original objects.
        Assert.Same(flag, probe.target);
        // The tip sits two levels down, so this reference only resolves if the whole path of child
        // indexes is followed.
        Assert.Same(flag.transform.Find("tip"), probe.pivot);
        Assert.Same(mesh, probe.body);
        Assert.Equal([gate.transform.Find("post")!.gameObject, null, gate], probe.spots);
        Assert.Equal((new Vector2(1f, 2f), new Vector4(1f, 2f, 3f, float.MaxValue)), (probe.v2, probe.v4));
        Assert.Equal(Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), probe.turn);
        Assert.Equal((Color.FromHex("#336699CC"), new Rect(-1f, -2f, 3f, 4f)), (probe.tint, probe.area));
        Assert.Equal((long.MinValue, Math.PI, '→', true), (probe.big, probe.precise, probe.letter, probe.flag));
        Assert.Equal((new Vector3(0f, 1f / 3f, 0f), 12), (probe.offset, probe.autoCount));
        // Left out: the constructor's values stand.
        Assert.Equal(5, probe.scratch);
        Assert.Empty(probe.notKept);
        Assert.Null(probe.picture);

        // Everything a bundle keeps survived: writing the loaded templates gives the same bytes.
        Assert.Equal(data, AssetBundle.Write(new Dictionary<string, GameObject> { ["gate"] = gate, ["lamp"] = bundle.LoadAsset("lamp")! }));
    }

    [Fact]
    public void ALoadedTemplateInstantiatesLikeAnyOther()
    {
        GameObject template = AssetBundle.Load(WriteBoth()).LoadAsset("gate")!;
        var world = new World();

        GameObject copy = world.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        BundleProbe probe = copy.GetComponent<BundleProbe>()!;
        // References inside the template must be redirected to the copy; otherwise the new gate
        // would steer the template's own flag.
        Assert.Same(copy.transform.Find("flag")!.gameObject, probe.target);
        // The flag was switched off in Gate, and that state has to carry through both the bundle
        // and the instantiation.
        Assert.False(probe.target!.activeInHierarchy);
        Assert.Same(copy.GetComponent<MeshRenderer>(), probe.body);
        Assert.True(template.isTemplate);
    }

    [Fact]
    public void ReferencesOutsideTheTemplateCannotBeWritten()
    {
        GameObject gate = Gate();
        // This lamp belongs to a separate tree, so no path from the gate's root can describe it.
        // The write must fail and name the field rather than drop the reference.
        gate.GetComponent<BundleProbe>()!.target = Lamp();
        var ex = Assert.Throws<InvalidOperationException>(() => AssetBundle.Write(new Dictionary<string, GameObject> { ["gate"] = gate }));
        Assert.Contains("field 'target'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, a way to damage a good file and a fragment of the expected message.
    /// Offset 8 is the format version and offset 12 the payload length. Storing d.Length there
    /// announces 48 bytes too many, because the header is counted in. The flipped byte lies in the
    /// payload, so the header still reads correctly and only the checksum disagrees.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        { "empty", _ => [], "does not start with the TPBUNDLE header" },
        { "other file", _ => "PK\u0003\u0004 some zip file with enough bytes to pass the size check"u8.ToArray(), "TPBUNDLE header" },
        { "newer version", d => Patch(d, 8, 2), "format version 2" },
        { "cut short", d => d[..^1], "truncated" },
        { "cut in the header", d => d[..20], "TPBUNDLE header" },
        { "padded", d => [.. d, 0], "truncated or padded" },
        { "flipped byte", d => FlipByte(d, d.Length / 2), "does not match its checksum" },
        { "wrong length", d => Patch(d, 12, d.Length), "announces" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesAreRefusedClearly(string what, Func<byte[], byte[]> damage, string message)
    {
        // Only InvalidDataException itself passes; Assert.Throws does not accept a derived or
        // different type.
        var ex = Assert.Throws<InvalidDataException>(() => AssetBundle.Load(damage(WriteBoth())));
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    /// <summary>
    /// Each row gives a piece of the written JSON, its replacement and a fragment of the expected
    /// message. The rows rely on the values in Gate: component 1 is refused as the body because it
    /// is the Camera, and node 7 because gate has only two children. 4294967296 is 2 to the power
    /// of 32, a valid JSON number but too large for the int field.
    /// </summary>
    [Theory]
    [InlineData("\"type\":\"Tilepark.Engine.MeshRenderer\",\"assembly\":\"Tilepark.Engine\"", "\"type\":\"System.Text.StringBuilder\",\"assembly\":\"System.Private.CoreLib\"", "not a concrete component class")]
    [InlineData("\"type\":\"Tilepark.Engine.MeshRenderer\",\"assembly\":\"Tilepark.Engine\"", "\"type\":\"Tilepark.Engine.Collider\",\"assembly\":\"Tilepark.Engine\"", "not a concrete component class")]
    [InlineData("\"type\":\"Tilepark.Engine.MeshRenderer\",\"assembly\":\"Tilepark.Engine\"", "\"type\":\"Plugins.Evil\",\"assembly\":\"Plugins\"", "no class 'Plugins.Evil'")]
    [InlineData("\"type\":\"Tilepark.Engine.MeshRenderer\"", "\"type\":\"Tilepark.Engine.MeshRenderer, System.Diagnostics.Process\"", "not a plain class name")]
    [InlineData("\"type\":\"Tilepark.Engine.MeshRenderer\"", "\"type\":\"System.Collections.Generic.List`1[[System.Diagnostics.Process, System.Diagnostics.Process]]\"", "not a plain class name")]
    [InlineData("\"count\":-7", "\"count\":\"seven\"", "field 'count': expected a number")]
    [InlineData("\"count\":-7", "\"count\":4294967296", "does not fit in Int32")]
    [InlineData("\"speed\":\"Fast\"", "\"speed\":\"Warp\"", "'Warp' is not a ProbeSpeed")]
    [InlineData("\"target\":{\"node\":[0]}", "\"target\":{\"node\":[7]}", "not in the template")]
    [InlineData("\"body\":{\"node\":[],\"component\":0}", "\"body\":{\"node\":[],\"component\":1}", "is a Camera, not a MeshRenderer")]
    [InlineData("\"layer\":5", "\"layer\":40", "from 0 to 31")]
    [InlineData("\"scale\":[2,0.5,1]", "\"scale\":[2,0.5]", "expected 3 numbers")]
    [InlineData("\"tag\":\"Entrance\"", "\"tag\":\"\\udc00Entrance\"", "not a whole character")]
    [InlineData("\"name\":\"lamp\"", "\"name\":\"lamp\\ud800\"", "not a whole character")]
    [InlineData("\"count\":-7", "\"co\\ud83dunt\":-7", "not a whole character")]
    [InlineData("\"target\":{\"node\":[0]}", "\"target\":{\"node\":[\"0\"]}", "not in the template")]
    [InlineData("\"target\":{\"node\":[0]}", "\"target\":{\"node\":[[0]]}", "not in the template")]
    [InlineData("\"body\":{\"node\":[],\"component\":0}", "\"body\":{\"node\":[],\"component\":\"0\"}", "component that is not in the template")]
    [InlineData("\"body\":{\"node\":[],\"component\":0}", "\"body\":{\"node\":[],\"component\":null}", "component that is not in the template")]
    [InlineData("\"weights\":[0.1,\"NaN\"", "\"weights\":[0.1,\"\\ud800\"", "not a whole character")]
    public void BadContentIsRefusedEvenWithAGoodChecksum(string find, string replace, string message)
    {
        // Skips the 48-byte header, leaving the JSON payload.
        string json = Encoding.UTF8.GetString(WriteBoth().AsSpan(48));
        // Replace does nothing when the text is absent, so this catches a change in the written
        // format before it can be mistaken for a loader problem.
        Assert.Contains(find, json, StringComparison.Ordinal);

        var ex = Assert.Throws<InvalidDataException>(() => AssetBundle.Load(Wrap(json.Replace(find, replace, StringComparison.Ordinal))));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>Bytes that are not UTF-8 where a name, a tag, a field's name or a text value stands.</summary>
    [Theory]
    [InlineData("\"lamp\"", new byte[] { 0xFF })]
    [InlineData("\"Entrance\"", new byte[] { 0xC3 })]
    [InlineData("\"count\"", new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData("\"north\"", new byte[] { 0xE5, 0x85 })]
    public void TextsThatAreNotUtf8AreRefused(string find, byte[] bad)
    {
        byte[] payload = WriteBoth()[48..];
        // Finds the first match, and at is the position of the opening quote.
        int at = payload.AsSpan().IndexOf(Encoding.UTF8.GetBytes(find));
        Assert.True(at >= 0, find);
        // Puts the bad bytes just behind the opening quote, so the JSON structure stays whole. For
        // "lamp" and 0xFF the result is a quote, 0xFF, the four letters and the closing quote.
        byte[] damaged = [.. payload[..(at + 1)], .. bad, .. payload[(at + 1)..]];

        var ex = Assert.Throws<InvalidDataException>(() => AssetBundle.Load(Wrap(damaged)));
        Assert.Contains("not valid UTF-8", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FieldsTheClassNoLongerHasAreSkipped()
    {
        // The unknown field goes in front of count and holds an array, so count only reads as -7
        // if the loader steps over the whole value.
        string json = Encoding.UTF8.GetString(WriteBoth().AsSpan(48)).Replace("\"count\":-7", "\"retired\":[1,2],\"count\":-7", StringComparison.Ordinal);
        Assert.Equal(-7, AssetBundle.Load(Wrap(json)).LoadAsset("gate")!.GetComponent<BundleProbe>()!.count);
    }

    [Fact]
    public void AClassNamedByTheNamespaceItWasInBeforeItMovedDownStillLoads()
    {
        string json = Encoding.UTF8.GetString(WriteBoth().AsSpan(48));
        // Drops the Storage part, so the name points one namespace above the real class and the
        // loader has to look further down to find it.
        string moved = json.Replace("\"Tilepark.Engine.Tests.Storage.BundleProbe\"", "\"Tilepark.Engine.Tests.BundleProbe\"", StringComparison.Ordinal);
        // Makes sure the replacement took place; an unchanged bundle would load anyway and prove
        // nothing.
        Assert.NotEqual(json, moved);

        Assert.Equal(-7, AssetBundle.Load(Wrap(moved)).LoadAsset("gate")!.GetComponent<BundleProbe>()!.count);
        // A name that is no class at any depth is still refused.
        var ex = Assert.Throws<InvalidDataException>(() => AssetBundle.Load(Wrap(json.Replace("Tilepark.Engine.Tests.Storage.BundleProbe", "Tilepark.Engine.Tests.NoSuchProbe", StringComparison.Ordinal))));
        Assert.Contains("there is no class", ex.Message, StringComparison.Ordinal);
    }

    internal static byte[] Wrap(string json) => Wrap(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Builds a file the loader accepts up to its content: 8 bytes of magic text, a 4-byte version,
    /// a 4-byte payload length and a 32-byte SHA-256, 48 in all, then the payload. Both integers
    /// are little-endian. This layout must stay in step with AssetBundle, or tests that use Wrap
    /// would fail at the header instead of at the content they target.
    /// </summary>
    internal static byte[] Wrap(byte[] payload)
    {
        byte[] file = new byte[48 + payload.Length];
        "TPBUNDLE"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), payload.Length);
        // The hash covers the payload alone, so a change to the version or length field does not
        // disturb it.
        SHA256.HashData(payload, file.AsSpan(16, 32));
        payload.CopyTo(file, 48);
        return file;
    }

    /// <summary>
    /// Overwrites four bytes of a copy with a little-endian integer and leaves the checksum as it
    /// was.
    /// </summary>
    private static byte[] Patch(byte[] data, int offset, int value)
    {
        byte[] copy = data.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    private static byte[] FlipByte(byte[] data, int index)
    {
        byte[] copy = data.ToArray();
        // XOR with 1 turns over the lowest bit, so the byte is sure to change whatever it was, for
        // example 0x41 to 0x40.
        copy[index] ^= 0x01;
        return copy;
    }
}
