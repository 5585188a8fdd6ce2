using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The player's coins and experience, one per world: they outlive the city scenes that show them,
/// and every feature that pays or earns meets here rather than in the coin controller.
/// </summary>
public sealed class Wallet
{
    public const string CoinsKey = "coins";
    public const string ExpKey = "exp";
    public const int StartCoins = 10000;

    /// <summary>Experience needed for level n + 1 is entry n.</summary>
    public static readonly int[] jibie =
    {
        0, 10, 20, 30, 40, 55, 70, 85, 100, 115, 135, 155, 175, 195, 215, 240, 265, 290, 315, 340,
        370, 400, 430, 460, 490, 520, 550, 580, 610, 640, 690, 740, 790, 840, 890, 940, 990, 1040, 1090, 1140,
        1200, 1260, 1320, 1380, 1440, 1500, 1570, 1640, 1710, 1780, 1960, 2040, 2120, 2200, 2280, 2370, 2460, 2550, 2640, 2730,
        2830, 2930, 3030, 3130, 3230,
    };

    public int coins;
    public int exp;

    /// <summary>
    /// The running city's keeper of the wallet, which stores it together with the city's
    /// population; none between cities, where experience earned is stored by whoever earns it.
    /// </summary>
    public IWalletKeeper? keeper;

    /// <summary>The wallet of the running world.</summary>
    public static Wallet current => GameWorld.Service<Wallet>();

    public static Wallet Of(World world) => world.Service<Wallet>();

    /// <summary>Adds coins; the balance stops at the largest count instead of turning negative.</summary>
    public void AddCoins(int newCoins) => coins = (int)Math.Clamp((long)coins + newCoins, int.MinValue, int.MaxValue);

    /// <summary>Spends the coins when there are enough; otherwise tells the player and keeps them.</summary>
    public bool UseCoins(int usedCoins)
    {
        if (coins < usedCoins)
        {
            LabelShortMessage.AddShortMessage("No enough coins!");
            return false;
        }
        coins -= usedCoins;
        return true;
    }

    public int GetLevel()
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

    /// <summary>Adds experience, stopping at the largest count like the coins.</summary>
    public void AddExp(int addExp) => exp = (int)Math.Clamp((long)exp + addExp, int.MinValue, int.MaxValue);

    /// <summary>
    /// Adds experience and has the keeper save at once; false, with nothing changed, when no
    /// city keeps the wallet.
    /// </summary>
    public bool AddExpSave(int addExp)
    {
        if (keeper == null)
        {
            return false;
        }
        AddExp(addExp);
        keeper.Save();
        return true;
    }

    /// <summary>
    /// Stores coins and experience at once, for spending that must not come back after a restart
    /// (a plot or an island bought), also where no city keeps the wallet.
    /// </summary>
    public void Store(World world)
    {
        world.settings.SetInt(CoinsKey, coins);
        world.settings.SetInt(ExpKey, exp);
    }
}

/// <summary>What keeps the wallet in a running city: it saves it, and holds the city's people.</summary>
public interface IWalletKeeper : ISaved
{
    PopulationPool population { get; }
}
