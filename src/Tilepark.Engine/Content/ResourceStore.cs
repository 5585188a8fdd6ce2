using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Tilepark.Engine;

/// <summary>Text resources by name, templates by resource path ("path/name") and icon pictures by sprite name.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string>> _lazyTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IconDrawing> _icons = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a text.</summary>
    public void AddText(string name, string text)
    {
        _lazyTexts.Remove(name);
        _texts[name] = text;
    }

    /// <summary>A text read only when first asked for (an embedded file, say); replaces an earlier one.</summary>
    public void AddText(string name, Func<string> load)
    {
        _texts.Remove(name);
        _lazyTexts[name] = load;
    }

    /// <summary>
    /// Adds every embedded resource of the assembly whose name ends in ".xml" as a text named by
    /// its file name without the extension ("Tilepark.Game.Data.buildings.xml" is "buildings"),
    /// read as UTF-8 when first asked for. Returns how many were added.
    /// </summary>
    public int AddEmbeddedTexts(Assembly asm)
    {
        ArgumentNullException.ThrowIfNull(asm);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string resource in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!resource.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            string stem = resource[..^4];
            string name = stem[(stem.LastIndexOfAny(['.', '/', '\\']) + 1)..];
            if (name.Length == 0)
            {
                continue;
            }
            if (seen.TryGetValue(name, out string? other))
            {
                throw new InvalidOperationException($"The embedded files '{other}' and '{resource}' would both be the text '{name}'.");
            }
            seen[name] = resource;
            AddText(name, () => ReadEmbedded(asm, resource));
        }
        return seen.Count;
    }

    private static string ReadEmbedded(Assembly asm, string resource)
    {
        using Stream stream = asm.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The embedded file '{resource}' has gone from {asm.GetName().Name}.");
        // A byte order mark, if the file has one, is not part of the text.
        using var reader = new StreamReader(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The text, or null when there is no such resource.</summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out string? text))
        {
            return text;
        }
        if (_lazyTexts.TryGetValue(name, out Func<string>? load))
        {
            text = load();
            _texts[name] = text;
            return text;
        }
        return null;
    }

    public void AddTemplate(string path, GameObject template)
    {
        if (!template.isTemplate)
        {
            throw new ArgumentException($"'{template.name}' is a live object; templates live outside the world.", nameof(template));
        }
        _templates[path] = template;
    }

    /// <summary>A template built the first time it is asked for.</summary>
    public void AddTemplate(string path, Func<GameObject> build) => _templateBuilders[path] = build;

    /// <summary>The template at the path, or null.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out GameObject? t))
        {
            return t;
        }
        if (_templateBuilders.TryGetValue(path, out Func<GameObject>? build))
        {
            t = build();
            _templates[path] = t;
            return t;
        }
        return null;
    }

    /// <summary>Adds or replaces the picture sprites of this name show.</summary>
    public void AddIcon(string name, IconDrawing drawing)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(drawing);
        _icons[name] = drawing;
    }

    /// <summary>The picture for a sprite name; false for a name without one (shown as a plain panel).</summary>
    public bool TryGetIcon(string? name, [NotNullWhen(true)] out IconDrawing? drawing)
    {
        if (string.IsNullOrEmpty(name))
        {
            drawing = null;
            return false;
        }
        return _icons.TryGetValue(name, out drawing);
    }

    public IEnumerable<string> iconNames => _icons.Keys;

    public IEnumerable<string> templatePaths => _templates.Keys.Union(_templateBuilders.Keys);
    public IEnumerable<string> textNames => _texts.Keys.Union(_lazyTexts.Keys);
}
