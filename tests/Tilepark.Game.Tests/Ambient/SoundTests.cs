/*
 * Drives the game through its buttons and reads back the names of the sounds it asked for, then
 * checks the sound board by itself. The first tests open a scene in a GameDriver, act as a player
 * and drain the world's board through Heard, so they see requests by name and not audio output.
 * Since a drain empties the queue, a call whose result is dropped marks the point from which
 * sounds count. The later tests use a bare SoundBoard filled by GameSounds.Define, or a board over
 * a settings store in memory, to check clips, volumes and the queue limit.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Ambient;

public class SoundTests
{
    private static List<string> Heard(World world)
    {
        var heard = new List<string>();
        SoundBoard.Of(world).Drain(heard.Add);
        return heard;
    }

    [Fact]
    public void A_players_actions_ask_for_their_sounds_and_each_island_for_its_loop()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        World world = game.world;
        Assert.Equal(GameSounds.MeadowLoop, SoundBoard.Of(world).ambientLoop);
        Heard(world);

        game.Click("BuildButton");
        // Equality holds only because the queue was drained just before the click; a second sound
        // on this press would fail it.
        Assert.Equal(new[] { GameSounds.Click }, Heard(world));
        BuildController city = game.Get<BuildController>();
        game.Click(world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock));
        Building house = city.currentBuilding!;
        game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0f, -2.5f));
        Heard(world);
        game.Click("Confirm");
        // Contains and not equality, since the press on Confirm may ask for a click sound as well.
        Assert.Contains(GameSounds.Build, Heard(world));

        // Waits out the construction at 30 frames to the second, plus 30 more: a buildingSecond of
        // 5 gives 150 + 30 = 180 frames.
        game.Frames((int)(house.buildingSecond * 30f) + 30);
        game.Tap(house.transform.position + new Vector3(0f, 0.4f, 0f));
        game.Click("Demolish");
        game.Click("Yes");
        Assert.Contains(GameSounds.Demolish, Heard(world));

        GameObject coin = world.CreateObject("coin");
        coin.tag = "gold";
        Assert.True(CityPicking.PickUp(coin));
        Assert.Equal(new[] { GameSounds.Coin }, Heard(world));

        game.Get<TaskManager>().Listen("DESTORY_BALLOON");
        Assert.Contains(GameSounds.BalloonBurst, Heard(world));

        game.Open("summer");
        Assert.Equal(GameSounds.BeachLoop, SoundBoard.Of(world).ambientLoop);
        game.Open("main");
        Assert.Null(SoundBoard.Of(world).ambientLoop);
    }

    [Fact]
    public void A_task_that_succeeds_is_heard()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        TaskManager tasks = game.Get<TaskManager>();
        Heard(game.world);
        // A daily task of the kind that counts balloons, one short of done.
        var task = new TaskDestroyBalloon { count = 1, world = game.world };
        // Put straight into the day list, so that a single balloon message through Listen brings
        // it to SUCCESS.
        tasks.currentTask_day.Add(task);
        tasks.Listen("DESTORY_BALLOON");
        Assert.Equal(Stat.SUCCESS, task.stat);
        Assert.Contains(GameSounds.TaskDone, Heard(game.world));
    }

    /// <summary>
    /// Built from the two name lists, so a sound added to either gets its own case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> AllSounds() => new(GameSounds.Effects.Concat(GameSounds.Loops));

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_made_here_audible_and_within_range(string name)
    {
        var board = new SoundBoard();
        GameSounds.Define(board);
        SoundClip clip = board.Clip(name)!;
        Assert.Same(clip, board.Clip(name));
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
        // The largest swing in either direction: a clip that dips to -0.5 peaks at 0.5. The floor
        // of 0.02 fails a silent clip.
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.02f, 1f);
        if (GameSounds.Loops.Contains(name))
        {
            Assert.Equal(GameSounds.LoopSeconds, clip.seconds, 2);
            // No seam: the step from the last sample back to the first is no bigger than the clip's own steps.
            float biggest = 0f;
            for (int i = 1; i < clip.samples.Length; i++)
            {
                biggest = MathF.Max(biggest, MathF.Abs(clip.samples[i] - clip.samples[i - 1]));
            }
            // With a biggest inner step of 0.05, a wrap of 0.04 passes and one of 0.06 fails.
            Assert.True(MathF.Abs(clip.samples[0] - clip.samples[^1]) <= biggest);
            // And quiet: it sits under the effects.
            Assert.True(peak < 0.6f, $"{name} peaks at {peak}");
        }
        else
        {
            Assert.InRange(clip.seconds, 0.02f, 1f);
            // An effect has to end exactly on zero, so that stopping it makes no step in the
            // signal.
            Assert.Equal(0f, clip.samples[^1]);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_stored_settings_kept_within_0_and_1(float set, float stored)
    {
        var settings = new MemorySettingsStore();
        var world = new World(new WorldOptions { settings = settings });
        SoundBoard board = SoundBoard.Of(world);
        Assert.Equal((SoundBoard.DefaultMasterVolume, SoundBoard.DefaultEffectsVolume), (board.masterVolume, board.effectsVolume));
        board.masterVolume = set;
        board.effectsVolume = 0.5f;
        Assert.Equal(stored, settings.GetFloat(SoundBoard.MasterVolumeKey));
        // The gain is the product of both volumes: a master set to 3 is stored as 1 and gives 0.5.
        Assert.Equal(stored * 0.5f, board.effectGain);
        // A hand-edited file's value out of range reads as the nearest that is.
        settings.SetFloat(SoundBoard.EffectsVolumeKey, float.PositiveInfinity);
        // Infinity comes back as the default, while the finite 7 below is cut to 1.
        Assert.Equal(SoundBoard.DefaultEffectsVolume, board.effectsVolume);
        settings.SetFloat(SoundBoard.EffectsVolumeKey, 7f);
        Assert.Equal(1f, board.effectsVolume);
    }

    [Fact]
    public void With_nobody_listening_plays_are_bounded_and_unknown_names_ignored()
    {
        var board = new SoundBoard();
        GameSounds.Define(board);
        for (int i = 0; i < 100; i++)
        {
            board.Play(GameSounds.Coin);
        }
        board.Play("no such sound");
        Assert.Equal(SoundBoard.MaxPendingPlays, board.pendingCount);
        // Counts requests, not queued plays: 100 coins and the unknown name make 101, although the
        // queue stopped growing at its limit.
        Assert.Equal(101, board.playCount);
        Assert.Null(board.Clip("no such sound"));
        var heard = new List<string>();
        board.Drain(heard.Add);
        Assert.All(heard, n => Assert.Equal(GameSounds.Coin, n));
        Assert.Equal(0, board.pendingCount);
    }
}
