namespace Tilepark.Game.Kernel;

/// <summary>Something the city writes to the stored settings at every autosave, at quit and before leaving.</summary>
public interface ISaved
{
    /// <summary>Lower runs first: the camera, the city, coins with experience and population, the clock, the tasks.</summary>
    int saveOrder { get; }

    void Save();
}

/// <summary>The saved things of a city, run in their declared order.</summary>
public sealed class SaveRegistry
{
    public const int CameraOrder = 0;
    public const int CityOrder = 1;
    public const int CoinsOrder = 2;
    public const int ClockOrder = 3;
    public const int TasksOrder = 4;

    private readonly List<ISaved> _saved = new();

    public IReadOnlyList<ISaved> saved => _saved;

    /// <summary>Adds a saved thing after those of a lower or equal order.</summary>
    public void Add(ISaved s)
    {
        if (_saved.Contains(s))
        {
            return;
        }
        int at = _saved.Count;
        while (at > 0 && _saved[at - 1].saveOrder > s.saveOrder)
        {
            at--;
        }
        _saved.Insert(at, s);
    }

    public void Remove(ISaved s) => _saved.Remove(s);

    /// <summary>Saves only the things of one order (the tasks before a quit, say).</summary>
    public void SaveAllOf(int order)
    {
        for (int i = 0; i < _saved.Count; i++)
        {
            if (_saved[i].saveOrder == order)
            {
                _saved[i].Save();
            }
        }
    }

    public void SaveAll()
    {
        // A copy is not needed: saving never adds or removes saved things.
        for (int i = 0; i < _saved.Count; i++)
        {
            _saved[i].Save();
        }
    }
}
