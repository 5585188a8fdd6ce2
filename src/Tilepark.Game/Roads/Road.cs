using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// A road tile: a one-cell building carrying the lane points cars drive through. The operations
/// below turn the tile into the run of points for one passage; cars keep right because, for a
/// direction of travel along either road axis, two of the four points lie on each side.
/// </summary>
public class Road : Building
{
    public override BuildingKind kind => BuildingKind.Road;

    public override string? placedEvent => GameEvents.BuildRoad;

    /// <summary>The tiles beside the cell it was taken from were shaped for it: they take their shape from what is left.</summary>
    public override void Demolished() => RoadController.instant?.RetileAround(prePosition);

    /// <summary>Dead band of the side test, in the test's own units (cell size times distance).</summary>
    public const float SideDeadBand = 0.05f;

    /// <summary>
    /// Four markers at the quarters of the cell, a quarter cell out from the centre along both
    /// axes; cars steer between them, so they must be the tile's own children.
    /// </summary>
    public Transform[] points = Array.Empty<Transform>();

    /// <summary>A laid tile stays where road mode put it, in the shape its neighbours gave it.</summary>
    protected override bool carriedWhenSelected => false;

    /// <summary>
    /// Which side of the directed line p1 → p2 the point p lies on, seen from above with y up:
    /// above 0 to the right, below 0 to the left, 0 on the line or within the dead band.
    /// </summary>
    public static float LeftOrRight(Vector3 p1, Vector3 p2, Vector3 p)
    {
        float r = (p2.X - p1.X) * (p1.Z - p.Z) - (p2.Z - p1.Z) * (p1.X - p.X);
        return MathF.Abs(r) < SideDeadBand ? 0f : r;
    }

    /// <summary>Every lane point in stored order: a route of one tile, or a tile met twice in a row.</summary>
    public void Add4(List<Vector3> lst)
    {
        foreach (Transform p in points)
        {
            lst.Add(p.position);
        }
    }

    /// <summary>Straight through (also the first and last tile of a route): the right-hand lane.</summary>
    public void AddRight(Vector3 p1, Vector3 p2, List<Vector3> lst) => AddRightLane(Split(p1, p2), p1, p2, lst);

    /// <summary>A right turn cuts the inner corner: the first right-hand point only.</summary>
    public void AddTurnRight(Vector3 p1, Vector3 p2, List<Vector3> lst)
    {
        Sides s = Split(p1, p2);
        if (s.rightCount == 2)
        {
            lst.Add(First(s.right0, s.right1, p2 - p1));
        }
    }

    /// <summary>
    /// A left turn runs along the right-hand lane, then swings across to the left-hand point
    /// further along the direction of travel.
    /// </summary>
    public void AddTurnLeft(Vector3 p1, Vector3 p2, List<Vector3> lst)
    {
        Sides s = Split(p1, p2);
        if (s.rightCount == 2)
        {
            AddInOrder(s.right0, s.right1, p2 - p1, lst);
        }
        if (s.leftCount == 2)
        {
            lst.Add(First(s.left0, s.left1, p1 - p2));
        }
    }

    /// <summary>A U-turn: up the right-hand lane and back down the other one.</summary>
    public void AddRound(Vector3 p1, Vector3 p2, List<Vector3> lst)
    {
        Sides s = Split(p1, p2);
        AddRightLane(s, p1, p2, lst);
        if (s.leftCount == 2)
        {
            AddInOrder(s.left0, s.left1, p1 - p2, lst);
        }
        else
        {
            foreach (Transform t in points)
            {
                Vector3 p = t.position;
                if (LeftOrRight(p1, p2, p) <= 0f)
                {
                    lst.Add(p);
                }
            }
        }
    }

    /// <summary>The right-hand lane: its two points in travel order, or with any other count every right-set point in stored order.</summary>
    private void AddRightLane(in Sides s, Vector3 p1, Vector3 p2, List<Vector3> lst)
    {
        if (s.rightCount == 2)
        {
            AddInOrder(s.right0, s.right1, p2 - p1, lst);
        }
        else
        {
            AddRightSet(p1, p2, lst);
        }
    }

    private void AddRightSet(Vector3 p1, Vector3 p2, List<Vector3> lst)
    {
        foreach (Transform t in points)
        {
            Vector3 p = t.position;
            if (LeftOrRight(p1, p2, p) > 0f)
            {
                lst.Add(p);
            }
        }
    }

    /// <summary>The lane points split by side, in stored order; the first two of each side kept.</summary>
    private Sides Split(Vector3 p1, Vector3 p2)
    {
        var s = new Sides();
        foreach (Transform t in points)
        {
            Vector3 p = t.position;
            if (LeftOrRight(p1, p2, p) > 0f)
            {
                if (s.rightCount == 0) s.right0 = p;
                else if (s.rightCount == 1) s.right1 = p;
                s.rightCount++;
            }
            else
            {
                if (s.leftCount == 0) s.left0 = p;
                else if (s.leftCount == 1) s.left1 = p;
                s.leftCount++;
            }
        }
        return s;
    }

    /// <summary>a then b when b lies further along <paramref name="v"/> than a; otherwise (a tie included) b then a.</summary>
    private static void AddInOrder(Vector3 a, Vector3 b, Vector3 v, List<Vector3> lst)
    {
        if (Ahead(a, b, v))
        {
            lst.Add(a);
            lst.Add(b);
        }
        else
        {
            lst.Add(b);
            lst.Add(a);
        }
    }

    private static Vector3 First(Vector3 a, Vector3 b, Vector3 v) => Ahead(a, b, v) ? a : b;

    private static bool Ahead(Vector3 a, Vector3 b, Vector3 v)
    {
        Vector3 d = b - a;
        return d.X * v.X + d.Z * v.Z > 0f;
    }

    private struct Sides
    {
        public int rightCount, leftCount;
        public Vector3 right0, right1, left0, left1;
    }
}
