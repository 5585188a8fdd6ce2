using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Red squares over the cells that keep the edited building from fitting, so a player sees which
/// cell is taken or off the ground, not just a red building.
/// </summary>
public sealed class FootprintMarks : Component
{
    public static readonly Color MarkColor = Palette.CellInTheWay;

    private readonly List<MeshRenderer> _pool = new();
    private readonly List<Vector3> _cells = new();
    private int _shown;

    /// <summary>Cells marked now, for tests and the debug panel.</summary>
    public int shown => _shown;

    protected override void OnEnable() => CityRegistry.Of(World).marks = this;

    protected override void OnDisable()
    {
        CityRegistry city = CityRegistry.Of(World);
        if (city.marks == this)
        {
            city.marks = null;
        }
    }

    public void Show(Building b)
    {
        b.ExplainFit(_cells);
        float m = CityRegistry.Of(World).grid.cellSize;
        while (_pool.Count < _cells.Count)
        {
            GameObject mark = World.CreateObject("Mark", transform);
            var r = mark.AddComponent<MeshRenderer>();
            r.shape = PrimitiveShape.Plane;
            r.lit = false;
            r.color = MarkColor;
            _pool.Add(r);
        }
        for (int i = 0; i < _pool.Count; i++)
        {
            MeshRenderer r = _pool[i];
            bool on = i < _cells.Count;
            if (on)
            {
                Vector3 c = _cells[i];
                // Just above the lifted building's own overlay, shrunk a little so neighbouring marks read apart.
                r.transform.position = new Vector3(c.X, c.Y + 0.01f, c.Z);
                r.transform.localScale = new Vector3(0.09f * m, 1f, 0.09f * m);
            }
            if (r.gameObject.activeSelf != on)
            {
                r.gameObject.SetActive(on);
            }
        }
        _shown = _cells.Count;
    }

    public void Clear()
    {
        for (int i = 0; i < _shown && i < _pool.Count; i++)
        {
            _pool[i].gameObject.SetActive(false);
        }
        _shown = 0;
    }
}
