/*
 * Connects the shared Wallet to the running world and keeps the city's PopulationManager. Awake
 * makes this component the wallet's keeper, reads stored coins and experience into it and loads
 * the population record; Start then runs the routine that fills homes and jobs. Update refreshes
 * one label per frame and grants a point of experience, with a save, whenever the interval has
 * passed. The static members forward to Wallet.current, so callers need no controller instance.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Core;

/// <summary>Coins, experience and the level table; the HUD's level, coin and population labels.</summary>
public sealed class CoinController : Component, IWalletKeeper
{
    public const string CoinsKey = Wallet.CoinsKey;
    public const string ExpKey = Wallet.ExpKey;
    public const int StartCoins = Wallet.StartCoins;

    public static int coins { get => wallet.coins; set => wallet.coins = value; }
    public static int exp { get => wallet.exp; set => wallet.exp = value; }
    public static CoinController? instant { get => GameWorld.Instant<CoinController>(); private set => GameWorld.Instant<CoinController>() = value; }

    private static Wallet wallet => Wallet.current;

    public Label? labelCoin;
    public Label? labelExp;
    public Label? labelTotalPopulation;
    public Label? labelInNeedPopulation;
    public float time;
    public float interval = 20f;
    public PopulationManager populationManager = new();
    /// <summary>
    /// Gates three things together: running the distribution routine, loading the population record
    /// and storing it.
    /// </summary>
    public bool IsTravel = true;
    public BuildController? buildController;
    public int i;

    // What each label shows now, so a refresh only builds a text when the number changed.
    private int _shownLevel = int.MinValue, _shownCoins = int.MinValue, _shownTotal = int.MinValue;
    /// <summary>
    /// No count is expected to equal int.MinValue, so the first refresh writes the label.
    /// </summary>
    private int _shownEmployed = int.MinValue, _shownNeed = int.MinValue;

    public static void AddCoins(int newCoins) => wallet.AddCoins(newCoins);

    public static bool UseCoins(int usedCoins) => wallet.UseCoins(usedCoins);

    public static int GetLevel() => wallet.GetLevel();

    /// <summary>
    /// Save and Load must resolve to the same prefix, or the stored population is not found again.
    /// </summary>
    private string populationKey => (buildController?.prefName ?? BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "population";

    protected override void Awake()
    {
        instant = this;
        wallet.keeper = this;
        coins = SavedValues.NotNegative(World, "coins", CoinsKey, World.settings.GetInt(CoinsKey, StartCoins));
        exp = SavedValues.NotNegative(World, "experience", ExpKey, World.settings.GetInt(ExpKey, 0));
        if (Config.isTest)
        {
            // Comes after the stored amount is read, so the test amount replaces it.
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
        // Clears the reference only while it still points here, so a controller that has since
        // taken over stays registered; the keeper below follows the same rule.
        if (instant == this)
        {
            instant = null;
        }
        if (wallet.keeper == this)
        {
            wallet.keeper = null;
        }
    }

    public void AddExpSave(int addExp)
    {
        wallet.AddExp(addExp);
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
        // On failure the new, empty manager stays in use. Start runs Travel on the manager held at
        // that moment, so a later Load would leave the routine working on the replaced object.
        if (IsTravel && StoredRecord.TryLoad(World, populationKey, "population record", out PopulationManager? stored,
            "The city's count of people could not be read and starts again; a copy of it was kept."))
        {
            SavedValues.Mend(World, populationKey, stored);
            populationManager = stored;
        }
    }

    public int saveOrder => SaveRegistry.CoinsOrder;

    PopulationPool IWalletKeeper.population => populationManager;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    /// <summary>Stores coins and experience at once (see <see cref="Wallet.Store"/>).</summary>
    public static void StoreCoins(World world) => wallet.Store(world);

    protected override void Update()
    {
        // Handles one label per call, so each is refreshed every fourth frame.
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
        // With the interval at 20, one point is added and saved roughly every 20 seconds;
        // resetting to zero drops the overshoot.
        if (time > interval)
        {
            AddExpSave(1);
            time = 0f;
        }
    }

}
