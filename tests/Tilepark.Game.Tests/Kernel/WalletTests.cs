/*
 * Exercises the per-world wallet on fixture worlds: saving experience through a running
 * CoinController, limits on both counts, refused spending, and storage in the settings.
 */
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class WalletTests
{
    [Fact]
    public void Experience_is_saved_by_the_running_coin_controller_and_only_while_it_runs()
    {
        var f = new GameFixture();
        Wallet wallet = Wallet.Of(f.world);
        Assert.False(wallet.AddExpSave(5));
        Assert.Equal(0, wallet.exp);

        var coins = f.Add<CoinController>();
        Assert.True(wallet.AddExpSave(5));
        Assert.Equal((5, 5), (wallet.exp, f.settings.GetInt(Wallet.ExpKey)));

        // The keeper is checked only after a further step; the 5 points already earned must
        // outlive the controller.
        f.world.Destroy(coins.gameObject);
        f.Steps(1);
        Assert.Null(wallet.keeper);
        Assert.False(wallet.AddExpSave(5));
        Assert.Equal(5, wallet.exp);
    }

    [Fact]
    public void Coins_and_experience_stop_at_the_largest_count_and_a_spend_beyond_the_balance_changes_nothing()
    {
        var f = new GameFixture();
        Wallet wallet = Wallet.Of(f.world);
        // One below the limit, so adding 10 would wrap an int to a negative number; both counts
        // must stop at int.MaxValue.
        wallet.coins = int.MaxValue - 1;
        wallet.exp = int.MaxValue - 1;
        wallet.AddCoins(10);
        wallet.AddExp(10);
        Assert.Equal((int.MaxValue, int.MaxValue), (wallet.coins, wallet.exp));

        wallet.coins = 3;
        Assert.False(wallet.UseCoins(4));
        Assert.True(wallet.UseCoins(3));
        Assert.Equal(0, wallet.coins);
        // Just the refused spend of 4 from 3 leaves a message; spending the exact balance succeeds
        // silently.
        Assert.Equal(new[] { "No enough coins!" }, LabelShortMessage.messages);
    }

    [Fact]
    public void Each_world_has_its_own_wallet_and_stores_it_under_the_coin_keys()
    {
        var f = new GameFixture();
        Wallet.Of(f.world).coins = 42;
        Wallet.Of(f.world).exp = 7;
        Wallet.Of(f.world).Store(f.world);
        Assert.Equal((42, 7), (f.settings.GetInt("coins"), f.settings.GetInt("exp")));

        var other = new GameFixture();
        Assert.Equal((0, 0), (Wallet.Of(other.world).coins, Wallet.Of(other.world).exp));
        // Arguments run left to right, so current is read before this Of call and must already be
        // the second world's wallet.
        Assert.Same(Wallet.current, Wallet.Of(other.world));
    }
}
