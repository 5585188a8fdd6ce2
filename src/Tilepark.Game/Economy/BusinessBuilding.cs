using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>The joy a business needs and how far it looks for decorations.</summary>
[Serializable]
public sealed class JoyNeed
{
    public int need = 10;
    public float distance = 4f;
}

/// <summary>A business building's figures at one level.</summary>
[Serializable]
public sealed class BusinessLevelINfo
{
    public float time = 10f;
    public int hCoins;
    public int maxCoins;
    public int totalPopulation = 10;
    public JoyNeed joyNeed = new();
}

/// <summary>A shop or ride: hires residents, fills with tax coins, pays when collected.</summary>
public class BusinessBuilding : Building, ITaxed
{
    public int[]? coins;
    public BusinessLevelINfo[] levelINfos = { new() };

    /// <summary>The gold marker shown while full; tagged "businessgold" so a touch collects.</summary>
    public GameObject? goldObj;

    /// <summary>Staff employed now.</summary>
    public int currentPopulation;

    public float maxTime2 = 60f;
    public float time2;
    public int myNeed = 1;
    public int joy;

    private bool isFull;
    private float time;
    private float maxtime = 1f;
    private int joyRateIndex;

    private Collider[] _overlap = new Collider[64];

    /// <summary>The figures of the current level (a level past the table keeps the last entry).</summary>
    private BusinessLevelINfo Level => LevelEntry(levelINfos, lv) ?? (_fallback ??= new() { totalPopulation = 0 });

    // A building's own: the figures are handed out (the joy need), so one shared object could be
    // changed through one building under all the others.
    [NonSerialized] private BusinessLevelINfo? _fallback;

    public bool full => isFull;

    public int GetCurrentPopulation() => currentPopulation;

    public int GetTotalPopulation() => Level.totalPopulation;

    public override BuildingKind kind => BuildingKind.Business;

    public override PeopleKind peopleKind => PeopleKind.Staff;

    public override int peopleCapacity => GetTotalPopulation();

    public override int peopleNow { get => currentPopulation; set => currentPopulation = value; }

    public override string? placedEvent => GameEvents.BuildFacility;

    public int GetTotalPopulationNextLevel() => IsMaxGrade() ? GetTotalPopulation() : (LevelEntry(levelINfos, lv + 1) ?? Level).totalPopulation;

    public JoyNeed GetCurrentJoyNeed() => Level.joyNeed;

    /// <summary>The cap scaled by the share of jobs filled.</summary>
    public int GetMaxCoin()
    {
        BusinessLevelINfo l = Level;
        return l.totalPopulation == 0 ? 0 : l.maxCoins * currentPopulation / l.totalPopulation;
    }

    public int GetShowMaxCoin() => Level.maxCoins;

    public int GetCoinMaxNextLevel() => IsMaxGrade() ? GetMaxCoin() : (LevelEntry(levelINfos, lv + 1) ?? Level).maxCoins;

    /// <summary>Measures the joy: its own need plus what the decorations in range give.</summary>
    public void UpdateJoy()
    {
        joy = myNeed;
        float radius = GetCurrentJoyNeed().distance;
        int mask = GameLayers.DecorationMask;
        int n;
        while ((n = World.Physics.OverlapSphereNonAlloc(transform.position, radius, _overlap, mask)) == _overlap.Length)
        {
            _overlap = new Collider[_overlap.Length * 2];
        }
        Log log = World.log;
        if (log.debugEnabled)
        {
            log.Debug("ds.Length:" + n.ToString(CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < n; i++)
        {
            if (_overlap[i] is MeshCollider mc && mc.GetComponent<Decoration>() is { } d)
            {
                if (log.debugEnabled)
                {
                    log.Debug("zhuangshi:" + mc.gameObject.name);
                }
                joy += d.GetCurrentJoy();
            }
            _overlap[i] = null!;
        }
    }

    /// <summary>
    /// The decorations this business's joy measurement finds now (the same sphere, layer and test as
    /// <see cref="UpdateJoy"/>), whether or not they give joy yet; each once.
    /// </summary>
    public void CountedDecorations(List<Decoration> into)
    {
        into.Clear();
        int n;
        while ((n = World.Physics.OverlapSphereNonAlloc(transform.position, GetCurrentJoyNeed().distance, _overlap, GameLayers.DecorationMask)) == _overlap.Length)
        {
            _overlap = new Collider[_overlap.Length * 2];
        }
        for (int i = 0; i < n; i++)
        {
            if (_overlap[i] is MeshCollider mc && mc.GetComponent<Decoration>() is { } d && !into.Contains(d))
            {
                into.Add(d);
            }
            _overlap[i] = null!;
        }
    }

    private void MeasureOnce()
    {
        if (joyRateIndex == 0)
        {
            joyRateIndex = 1;
            UpdateJoy();
        }
    }

    public override float joyLevel
    {
        get
        {
            int need = GetCurrentJoyNeed().need;
            float x = need > 0 ? (float)joy / need : 1f;
            return x < 0.5f ? 0.5f : MathF.Min(x, 1f);
        }
    }

    /// <summary>Joy rate in [0.5, 1.0].</summary>
    public float GetJoyRate()
    {
        MeasureOnce();
        float x = (float)joy / GetCurrentJoyNeed().need;
        return x < 0.5f ? 0.5f : MathF.Min(x, 1f);
    }

    /// <summary>The joy rate as a percentage text for the panel.</summary>
    public string GetJoyRate2()
    {
        MeasureOnce();
        int p = (int)((float)joy / GetCurrentJoyNeed().need * 100f);
        return p < 50 ? "50%" : p > 100 ? "100%" : p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Whether the fill time has passed since the last booking.</summary>
    public bool IsFull()
    {
        if (string.IsNullOrEmpty(bookTime) || !Texts.TryParseDateTime(bookTime, out DateTime booked))
        {
            return false;
        }
        return (World.clock.LocalNow - booked).TotalSeconds >= Level.time;
    }

    /// <summary>Time left until full as clock text, or empty.</summary>
    public string GetShowRemainTime()
    {
        if (string.IsNullOrEmpty(bookTime) || !Texts.TryParseDateTime(bookTime, out DateTime booked))
        {
            return "";
        }
        double r = Level.time - (World.clock.LocalNow - booked).TotalSeconds;
        return r >= 0 ? Texts.DubleToTime(r) : "";
    }

    /// <summary>Collects: pays the employment-scaled cap times the joy rate when full, and starts the next fill.</summary>
    public int GetTax()
    {
        if (!isFull)
        {
            return 0;
        }
        int v = (int)(GetJoyRate() * GetMaxCoin());
        SetBookTime();
        Wallet.current.AddCoins(v);
        Sounds.Play(world, Sounds.Coin);
        Coins0Process();
        return v;
    }

    public void CoinsFullProcess() => goldObj?.SetActive(true);

    public void Coins0Process()
    {
        isFull = false;
        goldObj?.SetActive(false);
    }

    /// <summary>Hires residents without a job, or gives one worker back while the pool is short.</summary>
    public override void PopulationHandle(PopulationPool populationManager)
    {
        if (stat is not (BuildingState.OLD or BuildingState.UPGRADING))
        {
            return;
        }
        int remain = populationManager.GetRemain();
        if (remain >= 1)
        {
            int gap = GetTotalPopulation() - currentPopulation;
            if (gap < 1)
            {
                return;
            }
            if (remain < gap)
            {
                currentPopulation += remain;
                populationManager.RemoveRemain(remain);
            }
            else
            {
                currentPopulation = GetTotalPopulation();
                populationManager.RemoveRemain(gap);
            }
        }
        else if (remain < 0 && currentPopulation >= 1)
        {
            currentPopulation--;
            populationManager.AddRemain(1);
        }
    }

    protected override void Start() => time2 = World.random.Range(0f, maxTime2);

    protected override void Update()
    {
        UpdateUpgrade();
        MeasureOnce();
        time2 += World.time.deltaTime;
        if (time2 > maxTime2)
        {
            time2 = 0f;
            UpdateJoy();
        }
        if (!BuildController.ShowAllLevel)
        {
            if (textTime != null && textTime.gameObject.activeSelf && stat is not (BuildingState.UPGRADING or BuildingState.BUILDING))
            {
                HideText();
            }
            time += World.time.deltaTime;
            if (time > maxtime)
            {
                time = 0f;
                if (!isFull)
                {
                    isFull = IsFull();
                    if (isFull)
                    {
                        CoinsFullProcess();
                    }
                }
            }
        }
        else if (textTime != null)
        {
            ShowText();
            SetText(LevelText(lv));
        }
    }
}
