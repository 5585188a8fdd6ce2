using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>Drifts its children slowly along +x and brings them back round at the far edge.</summary>
public sealed class CloudDrift : Component
{
    public float speed = 0.6f;
    public float halfSpan = 40f;

    protected override void Update()
    {
        float step = speed * World.time.deltaTime;
        IReadOnlyList<Transform> clouds = transform.children;
        for (int i = 0; i < clouds.Count; i++)
        {
            Transform c = clouds[i];
            Vector3 p = c.localPosition;
            p.X += step;
            if (p.X > halfSpan)
            {
                p.X -= 2f * halfSpan;
            }
            c.localPosition = p;
        }
    }
}
