/*
 * Checks the coin and experience counters, the HUD labels, the population record, the short
 * message queue and the yes/no box. The tests build a GameFixture, add the component under test
 * and step the world by fixed frame times, then read labels, settings and static fields. Coins,
 * experience and messages are static, so each test begins with a new fixture and reads them
 * through the class. Asker plays the part of game code that waits in a coroutine for the box's
 * answer.
 */
using System.Collections;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Core;

public class CoinAndMessageTests
{
    [Fact]
    public void A_first_start_has_ten_thousand_coins_at_level_one()
    {
        var f = new GameFixture();
        f.Add<CoinController>();
        Assert.Equal((10000, 0, 1), (CoinController.coins, CoinController.exp, CoinController.GetLevel()));
    }

    [Fact]
    public void A_test_build_forces_the_coins_high()
    {
        var f = new GameFixture();
        Config.isTest = true;
        f.Add<CoinController>();
        Assert.Equal(999999999, CoinController.coins);
    }

    [Fact]
    public void Spending_exactly_the_coin_count_leaves_zero_and_one_more_is_refused()
    {
        var f = new GameFixture();
        f.Add<CoinController>();
        Assert.True(CoinController.UseCoins(10000));
        Assert.Equal(0, CoinController.coins);
        // With 0 coins left even 1 is refused: the count stays put rather than going negative, and
        // the refusal queues its message.
        Assert.False(CoinController.UseCoins(1));
        Assert.Equal(0, CoinController.coins);
        Assert.Equal(new[] { "No enough coins!" }, LabelShortMessage.messages);
    }

    /// <summary>
    /// The rows sit on both sides of a threshold, such as 9 and 10 for level 2 or 3229 and 3230 for
    /// level 65; 100000 still gives 65, so that level is the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(54, 5)]
    [InlineData(55, 6)]
    [InlineData(1959, 50)]
    [InlineData(1960, 51)]
    [InlineData(3229, 64)]
    [InlineData(3230, 65)]
    [InlineData(100000, 65)]
    public void Levels_from_experience(int exp, int level)
    {
        _ = new GameFixture();
        CoinController.exp = exp;
        Assert.Equal(level, CoinController.GetLevel());
    }

    [Fact]
    public void Experience_points_come_at_20_5_41_and_61_5_seconds_and_are_saved()
    {
        var f = new GameFixture();
        f.Add<CoinController>();
        var seen = new List<float>();
        // 130 frames of 0.5 s cover 65 s, enough for three gains. They lie 41 frames apart: 20 s
        // exactly isn't enough, and the count starts again from zero after each gain.
        for (int frame = 1; frame <= 130; frame++)
        {
            int before = CoinController.exp;
            f.world.Step(0.5f);
            if (CoinController.exp != before)
            {
                seen.Add(frame * 0.5f);
            }
        }
        Assert.Equal(new[] { 20.5f, 41f, 61.5f }, seen.Take(3));
        Assert.Equal(CoinController.exp, f.settings.GetInt("exp"));
    }

    [Fact]
    public void Each_hud_label_is_refreshed_once_every_four_frames()
    {
        var f = new GameFixture();
        var coins = f.Add<CoinController>();
        coins.labelExp = f.NewLabel();
        coins.labelCoin = f.NewLabel();
        coins.labelTotalPopulation = f.NewLabel();
        coins.labelInNeedPopulation = f.NewLabel();
        coins.populationManager.AddTotal(7);
        f.Steps(1);
        Assert.Equal(("1", "", "", ""), (coins.labelExp.text, coins.labelCoin.text, coins.labelTotalPopulation.text, coins.labelInNeedPopulation.text));
        f.Steps(3);
        Assert.Equal(("1", "10000", "7", "0/0"), (coins.labelExp.text, coins.labelCoin.text, coins.labelTotalPopulation.text, coins.labelInNeedPopulation.text));
        // The coin label had its turn in frame 2 and gets the next in frame 6, so frame 5 still
        // shows the old 10000.
        CoinController.AddCoins(5);
        f.Steps(1);
        Assert.Equal("10000", coins.labelCoin.text);
        f.Steps(1);
        Assert.Equal("10005", coins.labelCoin.text);
    }

    [Fact]
    public void The_population_record_is_stored_per_city_and_an_unreadable_one_is_kept_aside()
    {
        var f = new GameFixture();
        f.settings.SetString("scene1population", "{\"total\":25,\"remain\":3}");
        f.settings.SetString("summerpopulation", "{\"total\":oops");
        var coins = f.Add<CoinController>();
        Assert.Equal((25, 3), (coins.populationManager.total, coins.populationManager.remain));

        var g = new GameFixture(settings: f.settings);
        GameObject root = g.world.CreateObject("c");
        root.AddComponent<CityStore>();
        var city = root.AddComponent<BuildController>();
        // The key is the city's name plus population, so the name must be set before the
        // controller is added and reads it.
        city.prefName = "summer";
        var summer = new CoinController { buildController = city, populationManager = new PopulationManager { total = 4 } };
        root.AddComponent(summer);
        // Text that can't be parsed leaves the manager's own total of 4 in place.
        Assert.Equal(4, summer.populationManager.total);
        Assert.Equal("{\"total\":oops", g.settings.GetString("summerpopulation_unreadable_" + TimeController.GetTimeStamp()));
    }

    [Fact]
    public void Three_queued_messages_follow_each_other_without_an_empty_frame()
    {
        var f = new GameFixture();
        Label label = f.NewLabel("msg");
        label.gameObject.AddComponent<LabelShortMessage>();
        LabelShortMessage.AddShortMessage("one");
        LabelShortMessage.AddShortMessage("two");
        LabelShortMessage.AddShortMessage("three");
        var shown = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            f.world.Step(0.125f);
            shown.Add(label.text);
        }
        // Each text stays just over a second: nine frames of 1/8 s. The last one is cleared in the
        // frame its time runs out; the others stay that frame and the next text follows at once.
        Assert.Equal(Enumerable.Repeat("one", 9).Concat(Enumerable.Repeat("two", 9)).Concat(Enumerable.Repeat("three", 8)), shown.Take(26));
        Assert.All(shown.Skip(26), t => Assert.Equal("", t));
        Assert.Empty(LabelShortMessage.messages);
    }

    /// <summary>
    /// Runs the box as a coroutine; answer and done are set only once MsgBox has finished, so done
    /// tells whether the wait is over.
    /// </summary>
    private sealed class Asker : Component
    {
        public TBool? answer;
        public bool done;

        public IEnumerator Ask(Tankuang box)
        {
            var tb = new TBool("Is Un Lock?need coins 100");
            yield return box.MsgBox(tb);
            answer = tb;
            done = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_message_box_holds_the_city_in_panel_state_and_gives_it_back(bool yes)
    {
        var f = new GameFixture();
        var city = f.AddCity("city");
        // ROAD is entered first so that the test can tell a return to the earlier mode from a
        // reset to a default one.
        ModeStack.Of(f.world).Enter(new GameMode(DragState.ROAD));
        GameObject hud = f.world.CreateObject("hud");
        GameObject boxObj = f.world.CreateObject("box");
        var box = boxObj.AddComponent<Tankuang>();
        box.mainUiObj = hud;
        box.label = f.world.CreateObject("q", boxObj.transform).AddComponent<Label>();
        boxObj.SetActive(false);
        var asker = f.Add<Asker>("asker");
        // The coroutine runs up to its first wait inside this call, so the panel state and the
        // text can be checked without a step.
        asker.StartCoroutine(asker.Ask(box));

        Assert.Equal(DragState.PANEL, city.dragState);
        Assert.False(hud.activeSelf);
        Assert.Equal("Is Un Lock?need coins 100", box.label.text);
        f.Steps(3);
        Assert.False(asker.done);

        if (yes)
        {
            box.SetYes();
        }
        else
        {
            box.SetNo();
        }
        Assert.Equal(DragState.ROAD, city.dragState);
        Assert.True(hud.activeSelf);
        // The answer restores the city and the HUD at once, but the waiting coroutine needs a
        // frame to resume.
        f.Steps(1);
        Assert.True(asker.done);
        Assert.Equal(yes, asker.answer!.isYes);
        Assert.False(box.GetIsOk());
    }
}
