namespace Tilepark.Engine;

/// <summary>Text resources by name and templates by resource path ("path/name").</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string>> _lazyTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> _templateBuilders = new(StringComparer.Ordinal);

    public void AddText(string name, string text) => _texts[name] = text;

    /// <summary>A text read only when first asked for (an embedded file, say).</summary>
    public void AddText(string name, Func<string> load) => _lazyTexts[name] = load;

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

    public IEnumerable<string> templatePaths => _templates.Keys.Union(_templateBuilders.Keys);
    public IEnumerable<string> textNames => _texts.Keys.Union(_lazyTexts.Keys);
}
