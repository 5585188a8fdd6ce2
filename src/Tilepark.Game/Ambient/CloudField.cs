using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Ambient;

/// <summary>
/// A layer of soft clouds drifting over an island. Each child is one cloud of a few see-through
/// puffs. The density option says how many of them are out, the darkness option how grey they
/// are; each cloud thins out with its distance from the camera (and close by, so the camera never
/// sits inside a white wall), and one that has thinned to nothing is not drawn at all.
/// </summary>
public sealed class CloudField : Component
{
    /// <summary>Units a second along +x; a cloud past <see cref="halfSpanX"/> comes back round on the other side.</summary>
    public float speed = 0.5f;
    public float halfSpanX = 45f;

    /// <summary>This layer's own greyness, added to the option's (a heavy layer is darker).</summary>
    public float shade;

    /// <summary>How see-through a cloud is at its thickest.</summary>
    public float opacity = 0.72f;

    /// <summary>Closer than nearClear a cloud is gone; by nearFull it is at its thickest.</summary>
    public float nearClear = 3f, nearFull = 9f;

    /// <summary>From farStart a cloud thins, and by farClear it is gone.</summary>
    public float farStart = 40f, farClear = 110f;

    /// <summary>Steps of see-through a cloud takes, so puffs share a few draw batches rather than one each.</summary>
    public const int AlphaSteps = 12;

    private Transform[] _clouds = Array.Empty<Transform>();
    private MeshRenderer[] _puffs = Array.Empty<MeshRenderer>();
    private int[] _firstPuff = Array.Empty<int>();
    private int[] _shownStep = Array.Empty<int>();
    private int _seenVersion = -1;
    private int _out;
    private Color _tint = Palette.CloudWhite;

    /// <summary>Clouds the density lets out.</summary>
    public int cloudsOut => _out;

    public int cloudCount => _clouds.Length;

    protected override void Start()
    {
        IReadOnlyList<Transform> children = transform.children;
        _clouds = new Transform[children.Count];
        _firstPuff = new int[children.Count + 1];
        _shownStep = new int[children.Count];
        var puffs = new List<MeshRenderer>();
        for (int i = 0; i < children.Count; i++)
        {
            _clouds[i] = children[i];
            _firstPuff[i] = puffs.Count;
            puffs.AddRange(children[i].gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            _shownStep[i] = -1;
        }
        _firstPuff[children.Count] = puffs.Count;
        _puffs = puffs.ToArray();
        Reread();
    }

    private void Reread()
    {
        CloudSettings s = CloudSettings.Of(World);
        _seenVersion = s.version;
        _out = (int)MathF.Round(s.density * _clouds.Length);
        float dark = Math.Clamp(s.darkness + shade, 0f, 1f);
        _tint = Color.Lerp(Palette.CloudWhite, Palette.CloudStorm, dark);
        for (int i = 0; i < _clouds.Length; i++)
        {
            _clouds[i].gameObject.SetActive(i < _out);
            _shownStep[i] = -1;
        }
    }

    protected override void Update()
    {
        if (CloudSettings.Of(World).version != _seenVersion)
        {
            Reread();
        }
        Camera? cam = World.mainCamera;
        Vector3 eye = cam != null ? cam.transform.position : Vector3.Zero;
        float step = speed * World.time.deltaTime;
        for (int i = 0; i < _out; i++)
        {
            Transform c = _clouds[i];
            Vector3 p = c.localPosition;
            p.X += step;
            if (p.X > halfSpanX)
            {
                p.X -= 2f * halfSpanX;
            }
            c.localPosition = p;
            int k = cam != null ? StepAt(Vector3.Distance(c.position, eye)) : AlphaSteps;
            if (k != _shownStep[i])
            {
                _shownStep[i] = k;
                Show(i, k);
            }
        }
    }

    /// <summary>How thick a cloud this far from the camera is, in steps of 0 (gone) to <see cref="AlphaSteps"/>.</summary>
    public int StepAt(float distance)
    {
        float near = Smooth((distance - nearClear) / MathF.Max(nearFull - nearClear, 1e-3f));
        float far = 1f - Smooth((distance - farStart) / MathF.Max(farClear - farStart, 1e-3f));
        return (int)MathF.Round(near * far * AlphaSteps);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Show(int cloud, int k)
    {
        var c = new Color(_tint.r, _tint.g, _tint.b, opacity * k / AlphaSteps);
        for (int j = _firstPuff[cloud]; j < _firstPuff[cloud + 1]; j++)
        {
            MeshRenderer r = _puffs[j];
            r.enabled = k > 0;
            r.color = c;
        }
    }
}
