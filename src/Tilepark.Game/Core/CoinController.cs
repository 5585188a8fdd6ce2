using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Core;

/// <summary>Coins, experience and the level table; the HUD's level, coin and population labels.</summary>
public sealed class CoinController : Component, ISaved
{
    public const string CoinsKey = "coins";
    public const string ExpKey = "exp";
    public const int StartCoins = 10000;

    public static int coins { get => wallet.coins; set => wallet.coins = value; }
    public static int exp { get => wallet.exp; set => wallet.exp = value; }
    public static CoinController? instant { get => GameWorld.Instant<CoinController>(); private set => GameWorld.Instant<CoinController>() = value; }

    // Coins and experience outlive the city scenes that show them, so the world keeps them.
    private static Wallet wallet => GameWorld.Service<Wallet>();

    private sealed class Wallet
    {
        public int coins;
        public int exp;
    }

    /// <summary>Experience needed for level n + 1 is entry n.</summary>
    public static readonly int[] jibie =
    {
        0, 10, 20, 30, 40, 55, 70, 85, 100, 115, 135, 155, 175, 195, 215, 240, 265, 290, 315, 340,
        370, 400, 430, 460, 490, 520, 550, 580, 610, 640, 690, 740, 790, 840, 890, 940, 990, 1040, 1090, 1140,
        1200, 1260, 1320, 1380, 1440, 1500, 1570, 1640, 1710, 1780, 1960, 2040, 2120, 2200, 2280, 2370, 2460, 2550, 2640, 2730,
        2830, 2930, 3030, 3130, 3230,
    };

    public Label? labelCoin;
    public Label? labelExp;
    public Label? labelTotalPopulation;
    public Label? labelInNeedPopulation;
    public float time;
    public float interval = 20f;
    public PopulationManager populationManager = new();
    public bool IsTravel = true;
    public BuildController? buildController;
    public int i;

    // What each label shows now, so a refresh only builds a text when the number changed.
    private int _shownLevel = int.MinValue, _shownCoins = int.MinValue, _shownTotal = int.MinValue;
    private int _shownEmployed = int.MinValue, _shownNeed = int.MinValue;

    /// <summary>Adds coins; the balance stops at the largest count instead of turning negative.</summary>
    public static void AddCoins(int newCoins) => coins = (int)Math.Clamp((long)coins + newCoins, int.MinValue, int.MaxValue);

    public static bool UseCoins(int usedCoins)
    {
        if (coins < usedCoins)
        {
            LabelShortMessage.AddShortMessage("No enough coins!");
            return false;
        }
        coins -= usedCoins;
        return true;
    }

    public static int GetLevel()
    {
        for (int k = 0; k < jibie.Length; k++)
        {
            if (k == jibie.Length - 1 || (jibie[k] <= exp && exp < jibie[k + 1]))
            {
                return k + 1;
            }
        }
        return 1;
    }

    private string populationKey => (buildController?.prefName ?? BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "population";

    protected override void Awake()
    {
        instant = this;
        coins = SavedValues.NotNegative(World, "coins", CoinsKey, World.settings.GetInt(CoinsKey, StartCoins));
        exp = SavedValues.NotNegative(World, "experience", ExpKey, World.settings.GetInt(ExpKey, 0));
        if (Config.isTest)
        {
            coins = 999999999;
        }
        Load();
    }

    protected override void Start()
    {
        if (IsTravel)
        {
            StartCoroutine(populationManager.Travel());
        }
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    public void AddExpSave(int addExp)
    {
        exp = (int)Math.Clamp((long)exp + addExp, int.MinValue, int.MaxValue);
        Save();
    }

    public void Save()
    {
        StoreCoins(World);
        if (IsTravel)
        {
            World.settings.SetString(populationKey, Json.ToJson(populationManager));
        }
    }

    public void Load()
    {
        if (IsTravel && StoredRecord.TryLoad(World, populationKey, "population record", out PopulationManager? stored,
            "The city's count of people could not be read and starts again; a copy of it was kept."))
        {
            SavedValues.Mend(World, populationKey, stored);
            populationManager = stored;
        }
    }

    public int saveOrder => SaveRegistry.CoinsOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    /// <summary>
    /// Stores coins and experience at once, for spending that must not come back after a restart
    /// (a plot or an island bought), also where no coin controller is running.
    /// </summary>
    public static void StoreCoins(World world)
    {
        world.settings.SetInt(CoinsKey, coins);
        world.settings.SetInt(ExpKey, exp);
    }

    protected override void Update()
    {
        switch (i)
        {
            case 0:
                Labels.ShowNumber(labelExp, GetLevel(), ref _shownLevel);
                break;
            case 1:
                Labels.ShowNumber(labelCoin, coins, ref _shownCoins);
                break;
            case 2:
                Labels.ShowNumber(labelTotalPopulation, populationManager.GetTotal(), ref _shownTotal);
                break;
            case 3:
                if (labelInNeedPopulation != null)
                {
                    int employed = populationManager.GetInBusiness();
                    int need = populationManager.GetNeed();
                    if (employed != _shownEmployed || need != _shownNeed)
                    {
                        _shownEmployed = employed;
                        _shownNeed = need;
                        labelInNeedPopulation.text = Labels.Num(employed) + "/" + Labels.Num(need);
                    }
                }
                break;
        }
        i = (i + 1) % 4;

        time += World.time.deltaTime;
        if (time > interval)
        {
            AddExpSave(1);
            time = 0f;
        }
    }

}
