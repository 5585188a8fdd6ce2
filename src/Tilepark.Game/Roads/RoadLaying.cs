using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// Road mode's link of the city's input route. A tap lays one tile; a drag lays one on every
/// cell the pointer crosses, each exactly as a tap there would. When the pointer jumps more than
/// one cell between two events (a diagonal step, a fast flick) the cells between are filled
/// through edge-adjacent steps, so the road stays connected. The secondary mouse button and the
/// wheel are left to the camera.
/// </summary>
public sealed class RoadLaying : IGestureHandler
{
    private readonly RoadController _roads;
    private bool _hasLast;
    private int _lastI, _lastJ;

    public RoadLaying(RoadController roads) => _roads = roads;

    public bool OnDragStart(in Gesture g)
    {
        if (g.isSecondary)
        {
            return false;
        }
        _hasLast = false;
        LayAlong(g.startPosition);
        return true;
    }

    public void OnDrag(in Gesture g) => LayAlong(g.position);

    public void OnDragEnd(in Gesture g)
    {
        LayAlong(g.position);
        _hasLast = false;
    }

    public bool OnTap(in Gesture g)
    {
        _roads.CreateRoadOnHit(g.position);
        return true;
    }

    /// <summary>Lays on the cell under the pointer and on every cell of the way from the last one.</summary>
    private void LayAlong(Vector2 screen)
    {
        World? world = _roads.world;
        Camera? cam = world?.mainCamera;
        // The pointer over the road panel (or off the ground) lays nothing, and the road picks up
        // afresh where it comes back, never through what the panel hid.
        if (world == null || cam == null || world.ui.IsOverUI(screen) || !TryCellUnder(world, cam, screen, out int i, out int j, out float groundY))
        {
            _hasLast = false;
            return;
        }
        CityGrid grid = CityRegistry.Of(world).grid;
        if (!_hasLast)
        {
            LayOn(grid, cam, i, j, groundY);
        }
        else
        {
            int ci = _lastI, cj = _lastJ;
            int di = Math.Abs(i - ci), dj = Math.Abs(j - cj);
            int si = Math.Sign(i - ci), sj = Math.Sign(j - cj);
            int stepsI = 0, stepsJ = 0;
            // One axis at a time, keeping to the straight line between the two cells.
            while (stepsI < di || stepsJ < dj)
            {
                bool alongI = stepsJ >= dj || (stepsI < di && (2 * stepsI + 1) * dj < (2 * stepsJ + 1) * di);
                if (alongI)
                {
                    ci += si;
                    stepsI++;
                }
                else
                {
                    cj += sj;
                    stepsJ++;
                }
                LayOn(grid, cam, ci, cj, groundY);
            }
        }
        _hasLast = true;
        _lastI = i;
        _lastJ = j;
    }

    /// <summary>
    /// A touch at the middle of the cell: the pointer itself may lie on a cell's edge, where the
    /// snapping of a touch could pick the neighbouring cell instead of the one crossed.
    /// </summary>
    private void LayOn(CityGrid grid, Camera cam, int i, int j, float groundY)
    {
        Vector3 s = cam.WorldToScreenPoint(grid.Centre(i, j, groundY));
        _roads.CreateRoadOnHit(new Vector2(s.X, s.Y));
    }

    private static bool TryCellUnder(World world, Camera cam, Vector2 screen, out int i, out int j, out float groundY)
    {
        i = j = 0;
        groundY = 0f;
        Ray ray = cam.ScreenPointToRay(screen);
        if (!world.Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 1000f, GameLayers.FloorMask))
        {
            return false;
        }
        groundY = hit.point.Y;
        return CityRegistry.Of(world).grid.TryCellOf(hit.point, out i, out j);
    }
}
