using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tilepark.Engine;

/// <summary>
/// Templates saved to bytes and read back: each template tree with its objects' names, tags,
/// layers, active switches, local poses, children and components with their field values.
/// </summary>
/// <remarks>
/// <para>The file is a 48-byte header followed by UTF-8 JSON:
/// <c>"TPBUNDLE"</c>, the format version (int32, little-endian), the JSON's length in bytes
/// (int32, little-endian), and the SHA-256 of the JSON, so a truncated or damaged file is
/// refused rather than read as wrong values.</para>
/// <para>A component keeps the instance fields its own class and its bases declare (public or
/// private, below <see cref="Component"/>) whose type is a number, bool, char, string, enum,
/// Vector2/3/4, Quaternion, Color or Rect, an object, transform or component of the same tree,
/// or an array or List of those. Fields of other types, and [NonSerialized] ones, are left out
/// and keep what the component's constructor gives them. References are written as the path
/// of child indexes from the template's root (plus the component's index on that object).</para>
/// <para>Reading creates only concrete <see cref="Component"/> classes with a public
/// parameterless constructor from assemblies already loaded; no other type is looked up or
/// made, and fields are set directly, so no code runs but those constructors.</para>
/// </remarks>
public sealed class AssetBundle
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int FormatVersion = 1;

    private const int HeaderSize = 8 + 4 + 4 + 32;
    private const int MaxJsonDepth = 256;

    private static ReadOnlySpan<byte> Magic => "TPBUNDLE"u8;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxJsonDepth,
    };

    private static readonly Dictionary<Type, BundleField[]> FieldCache = new();
    private static readonly Lock FieldCacheGate = new();

    private readonly string[] _names;
    private readonly Dictionary<string, GameObject> _assets;

    private AssetBundle(string[] names, Dictionary<string, GameObject> assets)
    {
        _names = names;
        _assets = assets;
    }

    /// <summary>The names of the templates, in the order they were written (sorted by name).</summary>
    public string[] GetAllAssetNames() => (string[])_names.Clone();

    /// <summary>The template of that name (the same object on every call, outside any world), or null.</summary>
    public GameObject? LoadAsset(string name) => _assets.GetValueOrDefault(name);

    /// <summary>
    /// Makes every template once, in name order, in a scratch world of its own (see
    /// <see cref="TemplateTrial"/>): the first that fails, or null when all of them can be made.
    /// Reading only proves the file well formed; this proves its components can live.
    /// </summary>
    public TemplateFault? FirstFault(World? borrowFrom = null) =>
        TemplateTrial.FirstFault(_names.Select(n => KeyValuePair.Create(n, _assets[n])), borrowFrom);

    // ---------------------------------------------------------------- writing

    /// <summary>
    /// The bytes of a bundle holding the templates by name. Throws InvalidOperationException
    /// when a template holds something a bundle cannot keep: a reference outside its own tree
    /// or a component class that could not be made again on reading.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, GameObject> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var json = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(json, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("assets");
            foreach ((string name, GameObject root) in templates.OrderBy(static t => t.Key, StringComparer.Ordinal))
            {
                if (string.IsNullOrEmpty(name))
                {
                    throw new ArgumentException("A template in a bundle needs a name.", nameof(templates));
                }
                ArgumentNullException.ThrowIfNull(root, nameof(templates));
                var refs = new TreeIndex(root);
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WritePropertyName("root");
                WriteNode(w, root, refs, name);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        ReadOnlySpan<byte> payload = json.WrittenSpan;
        byte[] file = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), payload.Length);
        SHA256.HashData(payload, file.AsSpan(16, 32));
        payload.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    private static void WriteNode(Utf8JsonWriter w, GameObject obj, TreeIndex refs, string asset)
    {
        Transform t = obj.transform;
        w.WriteStartObject();
        w.WriteString("name", obj.name);
        w.WriteString("tag", obj.tag);
        w.WriteNumber("layer", obj.layer);
        w.WriteBoolean("active", obj.activeSelf);
        w.WritePropertyName("position");
        WriteFloats(w, t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        w.WritePropertyName("rotation");
        WriteFloats(w, t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
        w.WritePropertyName("scale");
        WriteFloats(w, t.localScale.X, t.localScale.Y, t.localScale.Z);

        w.WriteStartArray("components");
        foreach (Component c in obj.components)
        {
            if (c.isDestroyed)
            {
                continue;
            }
            Type type = c.GetType();
            CheckWritable(type);
            w.WriteStartObject();
            w.WriteString("type", type.FullName);
            w.WriteString("assembly", type.Assembly.GetName().Name);
            w.WriteBoolean("enabled", c.enabled);
            w.WriteStartObject("fields");
            foreach (BundleField field in FieldsOf(type))
            {
                w.WritePropertyName(field.key);
                string where = $"'{asset}': field '{field.key}' of {type.Name} on '{obj.name}'";
                WriteValue(w, field.info.FieldType, field.info.GetValue(c), refs, where);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("children");
        foreach (Transform child in t.children)
        {
            WriteNode(w, child.gameObject, refs, asset);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void CheckWritable(Type type)
    {
        if (type.IsGenericType || type.FullName == null || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null || !IsPlainTypeName(type.FullName))
        {
            throw new InvalidOperationException($"{type.Name} cannot go into a bundle: only non-generic component classes with a public parameterless constructor can be made again.");
        }
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, object? value, TreeIndex refs, string where)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        if (ElementTypeOf(type) is Type element)
        {
            w.WriteStartArray();
            foreach (object? item in (IEnumerable)value)
            {
                WriteValue(w, element, item, refs, where);
            }
            w.WriteEndArray();
            return;
        }
        switch (value)
        {
            case bool b: w.WriteBooleanValue(b); return;
            case byte n: w.WriteNumberValue(n); return;
            case sbyte n: w.WriteNumberValue(n); return;
            case short n: w.WriteNumberValue(n); return;
            case ushort n: w.WriteNumberValue(n); return;
            case int n: w.WriteNumberValue(n); return;
            case uint n: w.WriteNumberValue(n); return;
            case long n: w.WriteNumberValue(n); return;
            case ulong n: w.WriteNumberValue(n); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteDouble(w, d); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case string s: w.WriteStringValue(s); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v: WriteFloats(w, v.X, v.Y); return;
            case Vector3 v: WriteFloats(w, v.X, v.Y, v.Z); return;
            case Vector4 v: WriteFloats(w, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteFloats(w, c.r, c.g, c.b, c.a); return;
            case Rect r: WriteFloats(w, r.x, r.y, r.width, r.height); return;
            case GameObject obj: WriteReference(w, refs.PathOf(obj, where), null); return;
            case Transform t: WriteReference(w, refs.PathOf(t.gameObject, where), null); return;
            case Component c:
                (int[] path, int index) = refs.PlaceOf(c, where);
                WriteReference(w, path, index);
                return;
        }
        throw new InvalidOperationException($"{where}: a {value.GetType().Name} cannot go into a bundle.");
    }

    private static void WriteReference(Utf8JsonWriter w, int[] path, int? component)
    {
        w.WriteStartObject();
        w.WriteStartArray("node");
        foreach (int i in path)
        {
            w.WriteNumberValue(i);
        }
        w.WriteEndArray();
        if (component is int index)
        {
            w.WriteNumber("component", index);
        }
        w.WriteEndObject();
    }

    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float f in values)
        {
            WriteFloat(w, f);
        }
        w.WriteEndArray();
    }

    // JSON numbers cannot say NaN or infinity; those become names. Finite values are written
    // as the shortest text that reads back to the same bits.
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a bundle; throws <see cref="InvalidDataException"/> saying what is wrong with a bad or truncated file.</summary>
    public static AssetBundle Load(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < HeaderSize || !data.AsSpan(0, 8).SequenceEqual(Magic))
        {
            throw new InvalidDataException("This is not an asset bundle: it does not start with the TPBUNDLE header.");
        }
        int version = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"The asset bundle has format version {version}; this build reads version {FormatVersion}.");
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        if (length < 0 || length != data.Length - HeaderSize)
        {
            throw new InvalidDataException($"The asset bundle is truncated or padded: its header announces {length} bytes of content, the file has {data.Length - HeaderSize}.");
        }
        ReadOnlySpan<byte> payload = data.AsSpan(HeaderSize);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(data.AsSpan(16, 32)))
        {
            throw new InvalidDataException("The asset bundle is damaged: its content does not match its checksum.");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data.AsMemory(HeaderSize), new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The asset bundle's content is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            CheckTexts(payload);
            JsonElement assets = Member(doc.RootElement, "assets", JsonValueKind.Array, "the bundle");
            var names = new List<string>();
            var built = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            foreach (JsonElement asset in assets.EnumerateArray())
            {
                Expect(asset, JsonValueKind.Object, "an asset");
                string name = Text(asset, "name", "an asset");
                if (name.Length == 0 || built.ContainsKey(name))
                {
                    throw new InvalidDataException($"The asset bundle has an empty or repeated asset name '{name}'.");
                }
                built[name] = ReadTree(Member(asset, "root", JsonValueKind.Object, $"asset '{name}'"), name);
                names.Add(name);
            }
            return new AssetBundle(names.ToArray(), built);
        }
    }

    /// <summary>
    /// The JSON parser leaves texts undecoded until one is asked for (read, compared, looked up),
    /// and then throws its own error for bytes that are not UTF-8 or an escape naming half a
    /// surrogate pair. Every text is checked here once, so no later read can fail that way.
    /// </summary>
    private static void CheckTexts(ReadOnlySpan<byte> payload)
    {
        if (!Utf8.IsValid(payload))
        {
            throw new InvalidDataException("The asset bundle's content is not valid UTF-8 text.");
        }
        var reader = new Utf8JsonReader(payload, new JsonReaderOptions { MaxDepth = MaxJsonDepth });
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
            {
                try
                {
                    reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new InvalidDataException($"The asset bundle is not valid: the text at byte {reader.TokenStartIndex} has an escape that is not a whole character.");
                }
            }
        }
    }

    private static GameObject ReadTree(JsonElement rootNode, string asset)
    {
        var tree = new LoadedTree();
        GameObject root = ReadNode(rootNode, tree, $"'{asset}'", null);
        // Fields last: a reference may point to an object or component further down the tree.
        foreach ((Component component, JsonElement fields, string where) in tree.pending)
        {
            ReadFields(component, fields, tree, where);
        }
        return root;
    }

    private static GameObject ReadNode(JsonElement node, LoadedTree tree, string where, Transform? parent)
    {
        Expect(node, JsonValueKind.Object, where);
        string name = Text(node, "name", where);
        where = parent == null ? $"{where} object '{name}'" : $"{where}/{name}";
        var obj = new GameObject(name)
        {
            tag = Text(node, "tag", where),
        };
        JsonElement layer = Member(node, "layer", JsonValueKind.Number, where);
        obj.layer = layer.TryGetInt32(out int l) && l is >= 0 and <= 31 ? l : throw Bad(where, "the layer is not a number from 0 to 31");
        obj.transform.localPosition = ReadVector3(Member(node, "position", JsonValueKind.Array, where), where + " position");
        obj.transform.localRotation = ReadQuaternion(Member(node, "rotation", JsonValueKind.Array, where), where + " rotation");
        obj.transform.localScale = ReadVector3(Member(node, "scale", JsonValueKind.Array, where), where + " scale");
        if (parent != null)
        {
            obj.transform.SetParent(parent, worldPositionStays: false);
        }
        obj.SetActive(ReadBool(Member(node, "active", JsonValueKind.Undefined, where), where + " active"));

        var components = new List<Component>();
        foreach (JsonElement entry in Member(node, "components", JsonValueKind.Array, where).EnumerateArray())
        {
            string at = $"{where}, component {components.Count}";
            Expect(entry, JsonValueKind.Object, at);
            Type type = ResolveComponentType(
                Text(entry, "type", at),
                Text(entry, "assembly", at),
                at);
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException ex)
            {
                throw new InvalidDataException($"{at}: the constructor of {type.Name} failed: {ex.InnerException?.Message}", ex);
            }
            catch (TypeInitializationException ex)
            {
                throw new InvalidDataException($"{at}: the class {type.Name} could not be set up: {ex.InnerException?.Message}", ex);
            }
            obj.AddComponent(component);
            component.enabled = ReadBool(Member(entry, "enabled", JsonValueKind.Undefined, at), at + " enabled");
            tree.pending.Add((component, Member(entry, "fields", JsonValueKind.Object, at), $"{at} ({type.Name})"));
            components.Add(component);
        }
        tree.nodes.Add(new LoadedNode(obj, components));
        int self = tree.nodes.Count - 1;

        foreach (JsonElement child in Member(node, "children", JsonValueKind.Array, where).EnumerateArray())
        {
            int childIndex = tree.nodes.Count;
            ReadNode(child, tree, where, obj.transform);
            tree.nodes[self].children.Add(childIndex);
        }
        return obj;
    }

    /// <summary>
    /// A bundle written before its classes were sorted into sub-namespaces names them by their
    /// old namespace ("Game.Decoration" for what is now "Game.Economy.Decoration"). Such a name
    /// still finds its class when exactly one component class of the assembly has that name
    /// one or more namespace levels further down.
    /// </summary>
    private static Type? MovedComponentType(Assembly asm, string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        if (dot <= 0)
        {
            return null;
        }
        string oldNamespace = typeName[..dot];
        string name = typeName[(dot + 1)..];
        Type? found = null;
        foreach (Type t in asm.GetTypes())
        {
            if (t.Name == name && !t.IsNested && t.Namespace != null && t.Namespace.StartsWith(oldNamespace + ".", StringComparison.Ordinal) && t.IsSubclassOf(typeof(Component)))
            {
                if (found != null)
                {
                    return null;
                }
                found = t;
            }
        }
        return found;
    }

    /// <summary>Finds the class without loading anything: only classes of assemblies already in the process qualify.</summary>
    private static Type ResolveComponentType(string typeName, string assemblyName, string where)
    {
        // A plain dotted name cannot smuggle in generic arguments, which could name types of other assemblies.
        if (!IsPlainTypeName(typeName))
        {
            throw Bad(where, $"'{typeName}' is not a plain class name");
        }
        Type? type = null;
        foreach (Assembly asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.GetName().Name == assemblyName)
            {
                type = asm.GetType(typeName, throwOnError: false, ignoreCase: false) ?? MovedComponentType(asm, typeName);
                if (type != null)
                {
                    break;
                }
            }
        }
        if (type == null)
        {
            throw Bad(where, $"there is no class '{typeName}' in a loaded assembly '{assemblyName}'");
        }
        if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.IsGenericType || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw Bad(where, $"'{typeName}' is not a concrete component class with a public parameterless constructor");
        }
        return type;
    }

    private static bool IsPlainTypeName(string name)
    {
        bool segmentStart = true;
        foreach (char ch in name)
        {
            if (ch is '.' or '+')
            {
                if (segmentStart)
                {
                    return false;
                }
                segmentStart = true;
                continue;
            }
            bool ok = segmentStart ? char.IsLetter(ch) || ch == '_' : char.IsLetterOrDigit(ch) || ch == '_';
            if (!ok)
            {
                return false;
            }
            segmentStart = false;
        }
        return !segmentStart;
    }

    private static void ReadFields(Component component, JsonElement fields, LoadedTree tree, string where)
    {
        BundleField[] known = FieldsOf(component.GetType());
        foreach (JsonProperty entry in fields.EnumerateObject())
        {
            // Fields the class no longer has are skipped, as the JSON helpers skip unknown members.
            BundleField? field = Array.Find(known, f => entry.NameEquals(f.key));
            if (field != null)
            {
                field.info.SetValue(component, ReadValue(entry.Value, field.info.FieldType, tree, $"{where} field '{field.key}'"));
            }
        }
    }

    private static object? ReadValue(JsonElement e, Type type, LoadedTree tree, string where)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Bad(where, $"null is not a {type.Name}") : null;
        }
        if (ElementTypeOf(type) is Type element)
        {
            Expect(e, JsonValueKind.Array, where);
            int count = e.GetArrayLength();
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, count);
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    array.SetValue(ReadValue(item, element, tree, $"{where}[{i}]"), i);
                    i++;
                }
                return array;
            }
            var list = (IList)Activator.CreateInstance(type, count)!;
            int n = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                list.Add(ReadValue(item, element, tree, $"{where}[{n++}]"));
            }
            return list;
        }
        if (type == typeof(bool))
        {
            return ReadBool(e, where);
        }
        if (type == typeof(string))
        {
            return ReadText(e, where);
        }
        if (type == typeof(char))
        {
            string s = ReadText(e, where);
            return s.Length == 1 ? s[0] : throw Bad(where, "a char must be a text of one character");
        }
        if (type.IsEnum)
        {
            string s = ReadText(e, where);
            return Enum.TryParse(type, s, ignoreCase: false, out object? value) ? value : throw Bad(where, $"'{s}' is not a {type.Name}");
        }
        if (type == typeof(float))
        {
            return ReadFloat(e, where);
        }
        if (type == typeof(double))
        {
            return ReadDouble(e, where);
        }
        if (type.IsPrimitive)
        {
            return ReadInteger(e, type, where);
        }
        if (type == typeof(Vector2))
        {
            float[] f = ReadFloats(e, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            return ReadVector3(e, where);
        }
        if (type == typeof(Vector4))
        {
            float[] f = ReadFloats(e, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            return ReadQuaternion(e, where);
        }
        if (type == typeof(Color))
        {
            float[] f = ReadFloats(e, 4, where);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Rect))
        {
            float[] f = ReadFloats(e, 4, where);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(e, type, tree, where);
        }
        throw Bad(where, $"a {type.Name} cannot be read from a bundle");
    }

    private static object ReadReference(JsonElement e, Type type, LoadedTree tree, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        int node = 0;
        foreach (JsonElement step in Member(e, "node", JsonValueKind.Array, where).EnumerateArray())
        {
            List<int> children = tree.nodes[node].children;
            if (step.ValueKind != JsonValueKind.Number || !step.TryGetInt32(out int i) || i < 0 || i >= children.Count)
            {
                throw Bad(where, "the reference points to an object that is not in the template");
            }
            node = children[i];
        }
        LoadedNode target = tree.nodes[node];
        bool hasComponent = e.TryGetProperty("component", out JsonElement componentIndex);
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (hasComponent)
            {
                throw Bad(where, $"a {type.Name} reference names a component");
            }
            return type == typeof(GameObject) ? target.obj : target.obj.transform;
        }
        if (!hasComponent || componentIndex.ValueKind != JsonValueKind.Number || !componentIndex.TryGetInt32(out int index) || index < 0 || index >= target.components.Count)
        {
            throw Bad(where, "the reference points to a component that is not in the template");
        }
        Component c = target.components[index];
        return type.IsInstanceOfType(c) ? c : throw Bad(where, $"the component referred to is a {c.GetType().Name}, not a {type.Name}");
    }

    private static object ReadInteger(JsonElement e, Type type, string where)
    {
        Expect(e, JsonValueKind.Number, where);
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => e.TryGetByte(out byte v) ? v : null,
            TypeCode.SByte => e.TryGetSByte(out sbyte v) ? v : null,
            TypeCode.Int16 => e.TryGetInt16(out short v) ? v : null,
            TypeCode.UInt16 => e.TryGetUInt16(out ushort v) ? v : null,
            TypeCode.Int32 => e.TryGetInt32(out int v) ? v : null,
            TypeCode.UInt32 => e.TryGetUInt32(out uint v) ? v : null,
            TypeCode.Int64 => e.TryGetInt64(out long v) ? v : null,
            TypeCode.UInt64 => e.TryGetUInt64(out ulong v) ? v : null,
            _ => null,
        };
        return value ?? throw Bad(where, $"{e.GetRawText()} does not fit in {type.Name}");
    }

    private static bool ReadBool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(where, "expected true or false"),
    };

    private static float ReadFloat(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f))
        {
            return f;
        }
        return e.ValueKind == JsonValueKind.String ? NonFinite(e, where) : throw Bad(where, "expected a float");
    }

    private static double ReadDouble(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d))
        {
            return d;
        }
        return e.ValueKind == JsonValueKind.String ? NonFinite(e, where) : throw Bad(where, "expected a number");
    }

    /// <summary>The names a bundle writes for values JSON numbers cannot say.</summary>
    private static float NonFinite(JsonElement e, string where) =>
        e.ValueEquals("NaN"u8) ? float.NaN
        : e.ValueEquals("Infinity"u8) ? float.PositiveInfinity
        : e.ValueEquals("-Infinity"u8) ? float.NegativeInfinity
        : throw Bad(where, "expected a number");

    private static float[] ReadFloats(JsonElement e, int count, string where)
    {
        Expect(e, JsonValueKind.Array, where);
        if (e.GetArrayLength() != count)
        {
            throw Bad(where, $"expected {count} numbers");
        }
        float[] result = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            result[i++] = ReadFloat(item, where);
        }
        return result;
    }

    private static Vector3 ReadVector3(JsonElement e, string where)
    {
        float[] f = ReadFloats(e, 3, where);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Quaternion ReadQuaternion(JsonElement e, string where)
    {
        float[] f = ReadFloats(e, 4, where);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    private static string Text(JsonElement obj, string name, string where) => Member(obj, name, JsonValueKind.String, where).GetString()!;

    private static string ReadText(JsonElement e, string where) => Expect(e, JsonValueKind.String, where).GetString()!;

    /// <summary>The member, which must exist and (unless kind is Undefined) be of that kind.</summary>
    private static JsonElement Member(JsonElement obj, string name, JsonValueKind kind, string where)
    {
        Expect(obj, JsonValueKind.Object, where);
        if (!obj.TryGetProperty(name, out JsonElement value))
        {
            throw Bad(where, $"'{name}' is missing");
        }
        return kind == JsonValueKind.Undefined ? value : Expect(value, kind, $"{where} '{name}'");
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string where) =>
        e.ValueKind == kind ? e : throw Bad(where, $"expected {KindName(kind)}, found {KindName(e.ValueKind)}");

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static InvalidDataException Bad(string where, string what) =>
        new($"The asset bundle is not valid: {where}: {what}.");

    // ---------------------------------------------------------------- fields and kinds

    /// <summary>The element type of an array or List field whose elements a bundle can keep; null otherwise.</summary>
    private static Type? ElementTypeOf(Type type)
    {
        Type? element = type.IsSZArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        return element != null && IsSingleValue(element) ? element : null;
    }

    private static bool IsSingleValue(Type type) =>
        (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr))
        || type == typeof(string)
        || type.IsEnum
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Rect)
        || type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static bool IsKept(FieldInfo f) =>
        !f.IsDefined(typeof(NonSerializedAttribute), inherit: false) && (IsSingleValue(f.FieldType) || ElementTypeOf(f.FieldType) != null);

    /// <summary>
    /// The kept fields of a component class, base classes first. An auto-property's hidden field
    /// goes by the property's name; a name used twice in the hierarchy is prefixed with its class.
    /// </summary>
    private static BundleField[] FieldsOf(Type type)
    {
        lock (FieldCacheGate)
        {
            if (FieldCache.TryGetValue(type, out BundleField[]? cached))
            {
                return cached;
            }
            var chain = new List<Type>();
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                chain.Add(t);
            }
            chain.Reverse();
            var found = new List<(FieldInfo info, string name)>();
            foreach (Type t in chain)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsKept(f))
                    {
                        found.Add((f, DisplayName(f)));
                    }
                }
            }
            var fields = new BundleField[found.Count];
            for (int i = 0; i < found.Count; i++)
            {
                (FieldInfo info, string name) = found[i];
                bool repeated = found.Count(x => x.name == name) > 1;
                fields[i] = new BundleField(info, repeated ? info.DeclaringType!.Name + "." + name : name);
            }
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static string DisplayName(FieldInfo f)
    {
        string name = f.Name;
        const string suffix = ">k__BackingField";
        return name.StartsWith('<') && name.EndsWith(suffix, StringComparison.Ordinal) ? name[1..^suffix.Length] : name;
    }

    private sealed record BundleField(FieldInfo info, string key);

    private sealed record LoadedNode(GameObject obj, List<Component> components)
    {
        public List<int> children { get; } = new();
    }

    private sealed class LoadedTree
    {
        /// <summary>Nodes in reading order; the root is node 0.</summary>
        public List<LoadedNode> nodes { get; } = new();

        public List<(Component component, JsonElement fields, string where)> pending { get; } = new();
    }

    /// <summary>Where every object and component of a tree sits, for writing references as paths.</summary>
    private sealed class TreeIndex
    {
        private readonly Dictionary<GameObject, int[]> _paths = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Component, (int[] path, int index)> _components = new(ReferenceEqualityComparer.Instance);

        public TreeIndex(GameObject root) => Add(root, []);

        private void Add(GameObject obj, int[] path)
        {
            _paths[obj] = path;
            int index = 0;
            foreach (Component c in obj.components)
            {
                if (!c.isDestroyed)
                {
                    _components[c] = (path, index++);
                }
            }
            for (int i = 0; i < obj.transform.childCount; i++)
            {
                Add(obj.transform.GetChild(i).gameObject, [.. path, i]);
            }
        }

        public int[] PathOf(GameObject obj, string where) =>
            _paths.TryGetValue(obj, out int[]? path) ? path : throw Outside(obj.name, where);

        public (int[] path, int index) PlaceOf(Component c, string where) =>
            _components.TryGetValue(c, out (int[] path, int index) place) ? place : throw Outside(c.ToString(), where);

        private static InvalidOperationException Outside(string what, string where) =>
            new($"{where} refers to {what}, which is not part of the template; a bundle keeps references inside a template only.");
    }
}
