using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Squares over the cells that keep the edited building from fitting, so a player sees which
/// cell is taken or off the ground, not just a red building. Each carries a dark cross as well,
/// so a cell in the way reads as one without telling its colour from the ground's.
/// </summary>
public sealed class FootprintMarks : Component, IFootprintMarks
{
    /// <summary>The square's colour now: red, or orange in the colour-blind safe palette.</summary>
    public static Color MarkColor => MarkPalette.CellInTheWay;

    public static readonly Color CrossColor = Palette.Ink;

    /// <summary>A bar of the cross, as a share of the cell: long across the square's corners, thin.</summary>
    public const float CrossLength = 1.1f, CrossWidth = 0.12f;

    private readonly List<MeshRenderer> _pool = new();
    private readonly List<GameObject> _crosses = new();
    private readonly List<Vector3> _cells = new();
    private int _shown;

    /// <summary>Cells marked now, for tests and the debug panel.</summary>
    public int shown => _shown;

    /// <summary>The square and the cross of a shown mark, for tests.</summary>
    public (MeshRenderer square, GameObject cross) Mark(int i) => (_pool[i], _crosses[i]);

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
            _pool.Add(r);
            _crosses.Add(Cross());
        }
        Color colour = MarkColor;
        for (int i = 0; i < _pool.Count; i++)
        {
            MeshRenderer r = _pool[i];
            GameObject cross = _crosses[i];
            bool on = i < _cells.Count;
            if (on)
            {
                Vector3 c = _cells[i];
                // Just above the lifted building's own overlay, shrunk a little so neighbouring marks read apart.
                r.transform.position = new Vector3(c.X, c.Y + 0.01f, c.Z);
                r.transform.localScale = new Vector3(0.09f * m, 1f, 0.09f * m);
                r.color = colour;
                cross.transform.position = new Vector3(c.X, CrossHeight(c), c.Z);
                cross.transform.localScale = new Vector3(m, 1f, m);
            }
            if (r.gameObject.activeSelf != on)
            {
                r.gameObject.SetActive(on);
            }
            if (cross.activeSelf != on)
            {
                cross.SetActive(on);
            }
        }
        _shown = _cells.Count;
    }

    /// <summary>
    /// The square lies on the ground, under the building being placed and whatever stands in its
    /// way; the cross lies on top of the highest of them, where the city's camera sees it.
    /// </summary>
    private float CrossHeight(Vector3 cell)
    {
        const float From = 60f;
        float top = cell.Y + 0.015f;
        if (World.Physics.Raycast(new Vector3(cell.X, cell.Y + From, cell.Z), -Vector3.UnitY, out RaycastHit hit, From))
        {
            top = MathF.Max(top, hit.point.Y + 0.02f);
        }
        return top;
    }

    private GameObject Cross()
    {
        GameObject cross = World.CreateObject("Cross", transform);
        foreach (float turn in (ReadOnlySpan<float>)[45f, -45f])
        {
            GameObject bar = World.CreateObject("Bar", cross.transform);
            bar.transform.localRotation = MathUtil.Euler(0f, turn, 0f);
            // The plane is ten units a side.
            bar.transform.localScale = new Vector3(CrossLength / 10f, 1f, CrossWidth / 10f);
            var r = bar.AddComponent<MeshRenderer>();
            r.shape = PrimitiveShape.Plane;
            r.lit = false;
            r.color = CrossColor;
        }
        return cross;
    }

    public void Clear()
    {
        for (int i = 0; i < _shown && i < _pool.Count; i++)
        {
            _pool[i].gameObject.SetActive(false);
            _crosses[i].SetActive(false);
        }
        _shown = 0;
    }
}
