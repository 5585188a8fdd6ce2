using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>
/// A click on a visitor opens their card: the visible member drawn nearest the click within a
/// small radius on screen. A click that meets nobody closes the card and goes on down the route.
/// </summary>
public sealed class VisitorPicking : IGestureHandler
{
    /// <summary>How far from a figure's middle a click still picks it, in pixels.</summary>
    public const float Radius = 16f;

    public VisitorSystem? system;
    public VisitorCard? card;

    public bool OnTap(in Gesture g)
    {
        if (system == null || !system.IsAlive() || g.isSecondary)
        {
            return false;
        }
        Camera? cam = system.gameObject.world?.mainCamera;
        int picked = cam == null ? -1 : Nearest(system.sim.crowd, cam, g.position, Radius);
        if (picked < 0)
        {
            card?.Hide();
            return false;
        }
        card?.Show(picked);
        return true;
    }

    /// <summary>The visible member whose middle is drawn nearest the screen point, within radius pixels; -1 for none.</summary>
    public static int Nearest(Crowd crowd, Camera cam, Vector2 screen, float radius)
    {
        int best = -1;
        float bestD = radius * radius;
        float bestZ = float.MaxValue;
        for (int i = 0; i < crowd.count; i++)
        {
            ref CrowdMember m = ref crowd.members[i];
            if (!m.visible)
            {
                continue;
            }
            float h = crowd.looks[m.look].height;
            Vector3 s = cam.WorldToScreenPoint(m.position + new Vector3(0f, h * 0.5f, 0f));
            if (s.Z <= 0f)
            {
                continue;
            }
            float dx = s.X - screen.X, dy = s.Y - screen.Y, d = dx * dx + dy * dy;
            // Equally near on screen, the one in front.
            if (d < bestD || (d == bestD && s.Z < bestZ))
            {
                best = i;
                bestD = d;
                bestZ = s.Z;
            }
        }
        return best;
    }
}
