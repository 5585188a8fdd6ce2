using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>
/// While a decoration or a business is placed or moved, its joy reach shows: a disc on the ground
/// and an outline on what it reaches. A decoration lights the businesses whose joy measurement
/// would count it; a business lights the decorations its own measurement counts. The disc of a
/// business is its own joy radius; a decoration's is the widest radius of the city's businesses.
/// </summary>
public sealed class JoyReach : Component
{
    public const float DefaultRadius = 4f;

    /// <summary>The outline's width on what the reach lights, and the width it goes back to.</summary>
    public const float LitWidth = 4f, PlainWidth = 2.5f;

    /// <summary>The disc on the ground; made on start, hidden while nothing is placed.</summary>
    public GameObject? disc;

    private Building? _for;
    private Vector3 _at;
    private Quaternion _rotation;
    private readonly List<Building> _lit = new();
    private readonly List<Building> _next = new();
    private readonly List<Decoration> _found = new();

    /// <summary>What is lit now.</summary>
    public IReadOnlyList<Building> lit => _lit;

    /// <summary>The building whose reach shows, or null.</summary>
    public Building? showingFor => _for;

    protected override void Start()
    {
        if (disc == null)
        {
            disc = Ui.Shape(World, null, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1f, 0.02f, 1f), MarkPalette.JoyReachDisc);
            disc.name = "JoyReach";
            disc.GetComponent<MeshRenderer>()!.lit = false;
            disc.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        Building? b = BuildController.instant?.currentBuilding;
        if (b is not (Decoration or BusinessBuilding) || !b.IsAlive())
        {
            if (_for != null)
            {
                Clear();
            }
            return;
        }
        Transform t = b.transform;
        if (b == _for && t.position == _at && t.rotation == _rotation)
        {
            return;
        }
        _for = b;
        _at = t.position;
        _rotation = t.rotation;
        Measure(b, _next);
        foreach (Building old in _lit)
        {
            if (!_next.Contains(old) && old.IsAlive())
            {
                Unlight(old);
            }
        }
        _lit.Clear();
        foreach (Building n in _next)
        {
            Outline o = Outline.Of(n.gameObject);
            o.width = LitWidth;
            o.SetConstant(MarkPalette.JoyReachLit);
            _lit.Add(n);
        }
        if (disc != null)
        {
            float r = b is BusinessBuilding business ? business.GetCurrentJoyNeed().distance : WidestRadius();
            disc.transform.position = new Vector3(_at.X, 0.03f, _at.Z);
            disc.transform.localScale = new Vector3(2f * r, 0.02f, 2f * r);
            // The palette may have changed in Settings since the disc was made.
            disc.GetComponent<MeshRenderer>()!.color = MarkPalette.JoyReachDisc;
            disc.SetActive(true);
        }
    }

    /// <summary>What a building being placed would reach: see the class summary.</summary>
    public void Measure(Building b, List<Building> into)
    {
        into.Clear();
        CityRegistry city = CityRegistry.Of(World);
        if (b is BusinessBuilding business)
        {
            business.CountedDecorations(_found);
            foreach (Decoration d in _found)
            {
                into.Add(d);
            }
            return;
        }
        if (b is not Decoration dec)
        {
            return;
        }
        foreach (BusinessBuilding other in city.businesses)
        {
            if (!other.IsAlive() || other == b)
            {
                continue;
            }
            other.CountedDecorations(_found);
            if (_found.Contains(dec))
            {
                into.Add(other);
            }
        }
    }

    private float WidestRadius()
    {
        float r = 0f;
        foreach (BusinessBuilding other in CityRegistry.Of(World).businesses)
        {
            r = MathF.Max(r, other.GetCurrentJoyNeed().distance);
        }
        return r > 0f ? r : DefaultRadius;
    }

    private static void Unlight(Building b)
    {
        Outline o = Outline.Of(b.gameObject);
        o.SetConstantOff();
        o.width = PlainWidth;
    }

    private void Clear()
    {
        foreach (Building old in _lit)
        {
            if (old.IsAlive())
            {
                Unlight(old);
            }
        }
        _lit.Clear();
        _for = null;
        disc?.SetActive(false);
    }
}
