/*
 * Plays the real city scene through its buttons to check that the task list is wired up, fits its
 * panel and follows the game. The tests open scene1 with a GameDriver, click and drag as a player
 * would, and let frames pass so that polls can run. One test covers opening, reading and closing
 * the panel; the other follows the first main task from building a cottage to its reward, the
 * badge and the next task.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Tasks;

/// <summary>The task list of the real city scene, through its own buttons.</summary>
public class TaskPanelTests
{
    private static GameObject Panel(GameDriver game) => game.world.objects.Single(o => o.name == "TasksPanel");

    /// <summary>
    /// Puts the main row first and the daily rows after it, the order in which the titles are
    /// checked.
    /// </summary>
    private static TaskUI[] Rows(TaskManager m) => new[] { m.uiMainTask! }.Concat(m.uiDayTasks).ToArray();

    [Fact]
    public void The_tasks_button_opens_a_readable_list_of_the_main_task_and_todays_three()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        // Uses a small screen, where texts are most likely to get too small or leave the panel,
        // and gives the layout a frame to follow.
        game.world.screen.Resize(640, 360);
        game.Frames(1);
        game.Click("TasksButton");
        GameObject panel = Panel(game);
        Assert.True(panel.activeSelf);
        // The open panel holds the drag state, and closing it must give dragging back to the
        // camera.
        Assert.Equal(DragState.PANEL, BuildController.instant!.dragState);

        TaskManager m = game.Get<TaskManager>();
        Assert.Equal(4, Rows(m).Count(r => r.row!.activeSelf));
        Assert.Equal(new[] { "Main:", "Daily0:", "Daily1:", "Daily2:" }, Rows(m).Select(r => r.taskName!.text));
        Assert.Equal("Build 1 houses.(Completed:0)", m.uiMainTask!.remark!.text);
        Assert.Equal("Reward: 300 coins, 5 exp", m.uiMainTask.reward!.text);
        Assert.All(Rows(m), r => Assert.Equal("Going", r.stat!.text));
        Assert.All(Rows(m), r => Assert.NotEqual("", r.hint!.text));

        Rect inside = panel.GetComponent<Sprite>()!.screenRect;
        Label[] texts = panel.GetComponentsInChildren<Label>().Where(l => l.text.Length > 0).ToArray();
        Assert.All(texts, l =>
        {
            // The size on screen is the font size times the label's scale, so 20 at a scale of 0.5
            // just passes.
            Assert.True(l.fontSize * l.scale >= 10f, $"'{l.text}' is {l.fontSize * l.scale:F1} px");
            Rect r = l.screenRect;
            Assert.True(r.x >= inside.x && r.xMax <= inside.xMax && r.y >= inside.y && r.yMax <= inside.yMax, $"'{l.text}' leaves the panel");
        });

        game.Click(panel.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
        Assert.False(panel.activeSelf);
        Assert.Equal(DragState.CAMERA, BuildController.instant.dragState);
    }

    [Fact]
    public void Building_the_first_cottage_pays_the_first_main_task_shows_the_badge_and_moves_on()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        TaskManager m = game.Get<TaskManager>();
        BuildController city = BuildController.instant!;
        GameObject badge = m.uiBadge!;
        Assert.False(badge.activeSelf);

        game.Click("BuildButton");
        BtnBuild card = game.world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        game.Click(card);
        Building house = city.currentBuilding!;
        game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0f, -2.5f));
        // Waiting over a poll with the preview still unconfirmed pays nothing.
        game.Frames(6 * 30);
        Assert.Equal(0, m.currentTask_main!.id);
        // Coins are read before the confirmation and experience after it, so the exact + 300 also
        // shows that confirming charges nothing more, and any experience from confirming stays out
        // of the sum.
        int coins = CoinController.coins;
        game.Click("Confirm");
        int exp = CoinController.exp;
        // Stops at the frame in which the task advances, and gives up after 180 frames so that a
        // missing poll fails the test instead of hanging it.
        for (int i = 0; i < 6 * 30 && m.currentTask_main!.id == 0; i++)
        {
            game.Frames(1);
        }

        Assert.Equal(1, m.currentTask_main!.id);
        Assert.Equal(coins + 300, CoinController.coins);
        Assert.InRange(CoinController.exp, exp + 5, exp + 6); // and perhaps a point for the time played
        Assert.Contains("SUCCESS!GET COIN 300  GET EXP 5", LabelShortMessage.messages);
        Assert.True(badge.activeSelf);

        // Opening the list counts as seeing the news, so the badge goes out.
        game.Click("TasksButton");
        Assert.False(badge.activeSelf);
        Assert.Equal("Build 1 business buildings.(Completed:0)", m.uiMainTask!.remark!.text);
    }
}
