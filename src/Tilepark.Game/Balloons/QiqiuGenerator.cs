using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Balloons;

/// <summary>
/// Lets target balloons float above the park's decorations: at random intervals it draws how
/// many targets it wants (about two for every three decorations) and adds one while there are fewer.
/// </summary>
public sealed class QiqiuGenerator : Component
{
    public const string TargetTag = "qiqiu";
    public const string BlackTag = "qiqiublack";

    public GameObject?[] qiqiuObjs = Array.Empty<GameObject?>();
    public float time;
    public int minCount = 1;
    public int maxCount = 20;
    public int currentCount = 1;
    public float minInterval = 1f;
    public float maxInterval = 10f;
    public float currentInterval = 1f;
    public float minLifeTime = 5f;
    public float maxLifeTime = 20f;
    public Vector3 t;

    /// <summary>While someone rides a balloon, targets rise over decorations within this many units of the rider (across the ground).</summary>
    public float reach = 16f;

    private readonly List<GameObject> _targets = new();
    private readonly List<Building> _near = new();

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (!(time > currentInterval))
        {
            return;
        }
        time = 0f;
        currentInterval = World.random.Range(minInterval, maxInterval);
        DrawWantedCount(CityRegistry.Of(World).OfKind(BuildingKind.Decoration).Count);
        World.FindGameObjectsWithTag(TargetTag, _targets);
        int live = _targets.Count;
        _targets.Clear();
        if (live > 0 && live >= currentCount)
        {
            return;
        }
        Generate();
    }

    /// <summary>The wanted number of targets for n decorations: 1 up to (but not counting) n / 1.5 rounded up.</summary>
    public void DrawWantedCount(int decorations)
    {
        if (decorations > 0)
        {
            minCount = 1;
            maxCount = (int)MathF.Ceiling(decorations / 1.5f);
        }
        else
        {
            minCount = 0;
            maxCount = 0;
        }
        currentCount = World.random.Range(minCount, maxCount);
    }

    /// <summary>Spawns one target over a decoration chosen at random, 3 to 13 units up, for a random lifetime.</summary>
    public GameObject? Generate()
    {
        List<Building> decorations = CityRegistry.Of(World).OfKind(BuildingKind.Decoration);
        if (decorations.Count == 0 || qiqiuObjs.Length == 0)
        {
            return null;
        }
        RandomSource random = World.random;
        List<Building> from = InReach(decorations);
        t = from[random.Range(0, from.Count)].transform.position;
        _near.Clear();
        float h = random.Range(2f, 12f);
        float life = random.Range(minLifeTime, maxLifeTime);
        GameObject? template = qiqiuObjs[random.Range(0, qiqiuObjs.Length)];
        if (template == null)
        {
            return null;
        }
        GameObject target = World.Instantiate(template, new Vector3(t.X, h + 1f, t.Z), template.transform.rotation);
        World.Destroy(target, life);
        return target;
    }

    /// <summary>
    /// The decorations a target may rise over: during a ride only those near the rider (a target
    /// across the park is a dot no newcomer hits), else, or when none is near, all of them.
    /// </summary>
    private List<Building> InReach(List<Building> decorations)
    {
        _near.Clear();
        if (BalloonCamera.instant is not { } ride || ride.transform.parent == null || !ride.gameObject.activeInHierarchy)
        {
            return decorations;
        }
        Vector3 at = ride.transform.position;
        float most = reach * reach;
        foreach (Building d in decorations)
        {
            Vector3 p = d.transform.position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz <= most)
            {
                _near.Add(d);
            }
        }
        return _near.Count > 0 ? _near : decorations;
    }
}

/// <summary>
/// The gun of the shooting view: each press of "Fire1" and each press of Space sends a bullet
/// from the gun along the line of sight, from between the eyes through the gun.
/// </summary>
public sealed class ShotController : Component
{
    public const float BulletLife = 20f;

    public GameObject? obj;
    public Transform? camera01;
    public Transform? camera02;
    public float speed = 10f;
    public AudioSource? aus;

    protected override void Update()
    {
        Input input = World.input;
        if (input.GetButtonDown("Fire1"))
        {
            Fire();
        }
        if (input.GetKeyDown(KeyCode.Space))
        {
            Fire();
        }
    }

    /// <summary>The outermost object the gun rides on (the balloon decoration), whose own volumes a shot passes through.</summary>
    private Transform? Vehicle()
    {
        Transform? t = transform;
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t == transform ? null : t;
    }

    public GameObject? Fire()
    {
        aus?.Play();
        if (obj == null)
        {
            return null;
        }
        GameObject bullet = World.Instantiate(obj, transform.position, transform.rotation);
        Vector3 eyes = camera01 != null && camera02 != null
            ? (camera01.position + camera02.position) * 0.5f
            : transform.parent?.position ?? transform.position - transform.forward;
        Vector3 dir = transform.position - eyes;
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = transform.forward;
        }
        if (bullet.GetComponent<BulletCollider>() is { } shot)
        {
            shot.ignore = Vehicle();
        }
        if (bullet.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Normalize(dir) * speed;
        }
        World.Destroy(bullet, BulletLife);
        return bullet;
    }
}

/// <summary>The bullet: bursts a target balloon it meets (paying for an ordinary one) and is spent by whatever it meets.</summary>
public sealed class BulletCollider : Component
{
    public AudioSource? aus;
    /// <summary>Shown where a target bursts.</summary>
    public GameObject? burst;

    /// <summary>What fired it rides on; the bullet starts inside its volumes and passes through them.</summary>
    public Transform? ignore;

    private bool _spent;
    private bool _placed;
    private Vector3 _last;

    public bool spent => _spent;

    /// <summary>Where the last target this bullet burst was struck.</summary>
    public Vector3 struckAt { get; private set; }

    protected override void Start()
    {
        _last = transform.position;
        _placed = true;
    }

    /// <summary>
    /// The bullet is small and quick: at a slow frame it can step clean over a target, so the
    /// stretch it flew since the last frame is tested against the targets as well.
    /// </summary>
    protected override void LateUpdate()
    {
        Vector3 now = transform.position;
        if (!_placed)
        {
            _last = now;
            _placed = true;
            return;
        }
        Vector3 step = now - _last;
        float length = step.Length();
        if (!_spent && length > 1e-5f && World.Physics.Raycast(_last, step / length, out RaycastHit hit, length, 1 << GameLayers.Balloon))
        {
            Meet(hit.collider, hit.point);
        }
        _last = now;
    }

    protected override void OnTriggerEnter(Collider other) => Meet(other, transform.position);

    private void Meet(Collider other, Vector3 at)
    {
        if (_spent || other.GetComponentInParent<BulletCollider>() != null || (ignore != null && other.transform.IsChildOf(ignore)))
        {
            // Two bullets fired in one frame start together and never spend each other; nor does
            // the balloon the shooter stands in.
            return;
        }
        GameObject hit = other.gameObject;
        World.log.Info(hit.name);
        int coins = World.random.Range(10, 500);
        if (hit.tag == QiqiuGenerator.TargetTag)
        {
            Wallet.current.AddCoins(coins);
            GameEvents.Of(World).Raise(GameEvents.DestroyBalloon);
            LabelShortMessage.AddShortMessage("Balloon hit! +" + Labels.Num(coins) + " coins");
            Burst(hit, at);
        }
        else if (hit.tag == QiqiuGenerator.BlackTag)
        {
            Burst(hit, at);
        }
        Spend();
    }

    protected override void OnCollisionEnter(Collision collision) => World.Destroy(gameObject);

    private void Burst(GameObject target, Vector3 at)
    {
        struckAt = at;
        if (burst != null)
        {
            GameObject fx = World.Instantiate(burst, at, Quaternion.Identity);
            World.Destroy(fx, BurstEffect.Seconds);
        }
        World.Destroy(target);
    }

    private void Spend()
    {
        _spent = true;
        GetComponent<Rigidbody>()?.Sleep();
        foreach (Collider c in gameObject.GetComponentsInChildren<Collider>())
        {
            c.enabled = false;
        }
        foreach (MeshRenderer r in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            r.enabled = false;
        }
        aus?.Play();
    }
}

/// <summary>A target's burst: its pieces fly apart and shrink away.</summary>
public sealed class BurstEffect : Component
{
    public const float Seconds = 0.9f;
    private float _age;

    protected override void Update()
    {
        _age += World.time.deltaTime;
        float k = MathUtil.Clamp01(_age / Seconds);
        // Swells fast to about twice its size, then shrinks away: big enough to be seen from the
        // basket at the distance a target is usually shot from.
        transform.localScale = Vector3.One * (0.6f + 3f * k) * (1f - k * k);
    }
}
