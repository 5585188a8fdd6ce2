namespace Tilepark.Engine;

/// <summary>Why a template could not be made: its name, the step that failed and what was thrown.</summary>
public sealed record TemplateFault(string name, string step, Exception error)
{
    /// <summary>One line for a log: the template, the step and the innermost message.</summary>
    public string message
    {
        get
        {
            Exception e = error;
            while (e.InnerException != null)
            {
                e = e.InnerException;
            }
            return $"'{name}' failed in {step}: {e.GetType().Name}: {e.Message}";
        }
    }
}

/// <summary>
/// Makes templates once each in a world of their own, thrown away afterwards, to learn whether a
/// copy can be made at all before the templates are relied on (content that comes from outside,
/// say, and would otherwise fail only where it is placed).
/// </summary>
/// <remarks>
/// <para>Each copy lives through everything but the frames: Awake and OnEnable as it is copied;
/// then every object of the copy is switched on and every component enabled, so the parts a
/// template keeps switched off are woken as well; then Start; then the copy is destroyed
/// (OnDisable, OnDestroy). No frame is stepped: no Update or physics step runs, and a routine a
/// copy starts runs only up to its first wait (a failure there is the scratch log's, not a fault:
/// a routine's failure never reaches the code that placed the copy either).</para>
/// <para>The scratch world holds no scene. It has its own settings in memory, its own random
/// source and log, a platform with no network whose data folder does not exist, and borrows
/// only the clock and the resources of the world it is asked from, so nothing a copy does
/// reaches the running game, its save or its random sequence. While a copy is made the scratch
/// world is <see cref="World.current"/>; the one before is put back afterwards.</para>
/// </remarks>
public static class TemplateTrial
{
    public const string Creating = "creating";
    public const string Waking = "switching on";
    public const string Starting = "Start";
    public const string Removing = "removing";

    /// <summary>The first template, in the order given, whose copy fails; null when every one can be made.</summary>
    public static TemplateFault? FirstFault(IEnumerable<KeyValuePair<string, GameObject>> templates, World? borrowFrom = null)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach ((string name, GameObject template) in templates)
        {
            if (Try(name, template, borrowFrom) is { } fault)
            {
                return fault;
            }
        }
        return null;
    }

    private static TemplateFault? Try(string name, GameObject template, World? borrowFrom)
    {
        World? previous = World.current;
        string step = Creating;
        try
        {
            var scratch = new World(new WorldOptions
            {
                clock = borrowFrom?.clock,
                resources = borrowFrom?.resources,
                seed = 0,
                platform = new HeadlessPlatform
                {
                    persistentDataPath = Path.Combine(Path.GetTempPath(), "tilepark-trial-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar,
                },
            });
            GameObject copy = scratch.Instantiate(template);

            step = Waking;
            WakeAll(copy);

            step = Starting;
            scratch.rethrowComponentErrors = true;
            scratch.RunStarts();

            step = Removing;
            scratch.Destroy(copy);
            scratch.ApplyDestroys();
            return null;
        }
        catch (Exception ex)
        {
            return new TemplateFault(name, step, ex);
        }
        finally
        {
            World.MakeCurrent(previous);
        }
    }

    private static void WakeAll(GameObject obj)
    {
        obj.SetActive(true);
        foreach (Component c in obj.componentList.ToArray())
        {
            if (!c.destroyed)
            {
                c.enabled = true;
            }
        }
        foreach (Transform child in obj.transform.childList.ToArray())
        {
            WakeAll(child.gameObject);
        }
    }
}
