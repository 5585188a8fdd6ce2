/*
 * Checks where and how often balloon targets appear, and what a shot at one does. The spawn tests
 * take the generator from an opened scene and either set its timer for a decision or call Generate
 * directly. The shooting tests board the balloon through Ride, which stops the flight, then place
 * a target on the gun's line of sight, fire and let frames run until the bullet has arrived. City
 * and Ride hand over a running GameDriver that the caller has to dispose. Coins and the task
 * manager are static, so results are compared with values taken or cleared just before the shot.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Balloons;

/// <summary>
/// Targets depend on the decorations in two ways: their number bounds how many are wanted, and
/// their positions decide where one appears.
/// </summary>
public class TargetSpawnTests
{
    private static (GameDriver game, QiqiuGenerator gen) City()
    {
        var game = new GameDriver();
        game.Open("views-demo");
        return (game, game.Get<QiqiuGenerator>());
    }

    /// <summary>
    /// Each row gives the number of decorations and the lowest and highest count that may be drawn.
    /// None wants no target, one to three want exactly one, and from four on the count varies.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(30, 1, 19)]
    public void The_wanted_count_follows_the_decorations(int decorations, int low, int high)
    {
        (GameDriver game, QiqiuGenerator gen) = City();
        using (game)
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < 400; i++)
            {
                // The number is passed in, so the decorations really standing in the scene don't
                // matter here.
                gen.DrawWantedCount(decorations);
                Assert.InRange(gen.currentCount, low, high);
                seen.Add(gen.currentCount);
            }
            // Both ends have to turn up, so a range that is too narrow fails as well as one too
            // wide. If the draws are even, 400 of them all but surely reach both ends of 1 to 19.
            Assert.Contains(low, seen);
            Assert.Contains(high, seen);
        }
    }

    [Fact]
    public void With_no_target_a_decision_spawns_one_3_to_13_up_over_a_decoration_even_a_raised_one()
    {
        (GameDriver game, QiqiuGenerator gen) = City();
        using (game)
        {
            foreach (Decoration d in CityRegistry.Of(game.world).decorations)
            {
                // Raised by 5 to show that the height is not measured from the decoration: if it
                // were, targets could appear as high as 18.
                d.transform.position += new Vector3(0f, 5f, 0f);
            }
            // An interval shorter than one frame puts the next decision into the single frame that
            // follows.
            gen.time = 0f;
            gen.currentInterval = 0.01f;
            game.Frames(1);
            // The decision may produce either kind of target, so both tags are searched, and
            // together they must give exactly one.
            GameObject target = Assert.Single(game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag)
                .Concat(game.world.FindGameObjectsWithTag(QiqiuGenerator.BlackTag)));
            Assert.InRange(target.transform.position.Y, 3f, 13f);
            Assert.Contains(CityRegistry.Of(game.world).decorations,
                d => d.transform.position.X == target.transform.position.X && d.transform.position.Z == target.transform.position.Z);
            // Direct calls skip the timer and the wanted count, which gives 300 heights to check
            // at once.
            for (int i = 0; i < 300; i++)
            {
                float y = gen.Generate()!.transform.position.Y;
                Assert.InRange(y, 3f, 13f);
            }
            // Each lives out its lifetime, which has a bound.
            game.Frames((int)(gen.maxLifeTime + 1f) * 30);
            // The 300 have outlived their time by now; up to two are allowed because the generator
            // goes on deciding while the frames run.
            Assert.True(game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag).Length <= 2);
        }
    }

    [Fact]
    public void During_a_ride_targets_rise_over_decorations_near_the_rider()
    {
        (GameDriver game, QiqiuGenerator gen) = City();
        using (game)
        {
            game.Frames(20);
            game.Click("BalloonButton");
            Vector3 rider = BalloonCamera.instant!.transform.position;
            // Closer than the park is wide, so some decorations lie out of reach.
            gen.reach = 4f;
            // A precondition: were every decoration within reach, the loop below would pass even
            // if the reach were ignored.
            Assert.Contains(CityRegistry.Of(game.world).decorations, d => Flat(d.transform.position - rider) > gen.reach);
            for (int i = 0; i < 100; i++)
            {
                Vector3 at = gen.Generate()!.transform.position;
                // The small margin absorbs rounding in the distance.
                Assert.True(Flat(at - rider) <= gen.reach + 1e-3f);
                Assert.InRange(at.Y, 3f, 13f);
            }
        }
    }

    /// <summary>
    /// Distance over the ground, leaving out height: (3, 10, 4) gives 5. The rider is up in the
    /// air, so a full distance would put even nearby decorations out of reach.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void No_decoration_no_target()
    {
        using var game = new GameDriver();
        game.Open("scene1");
        QiqiuGenerator gen = game.Get<QiqiuGenerator>();
        // Asked directly, the generator gives null; the frames after it show that its own timer
        // spawns nothing either.
        Assert.Null(gen.Generate());
        game.Frames(30 * 12);
        Assert.Empty(game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag));
        Assert.Equal(0, gen.maxCount);
    }
}

/// <summary>
/// Tests take the line of sight as running from the midpoint of the gun's two camera points through
/// the gun, the line bullets have to follow.
/// </summary>
public class ShootingTests
{
    /// <summary>The balloon ride with the flight stopped, so the gun stays where it is.</summary>
    private static (GameDriver game, ShotController gun) Ride(int fps = 30)
    {
        var game = new GameDriver(new GameHostOptions
        {
            clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc)),
            seed = 5,
            frameTime = 1f / fps,
        });
        game.Open("views-demo");
        game.Frames(20);
        game.Click("BalloonButton");
        foreach (HotBalloon b in game.world.FindObjectsOfType<HotBalloon>())
        {
            // A balloon that was not boarded may have no tween, hence the null check.
            b.balloonObj!.GetComponent<PathTween>()?.Stop();
        }
        // Aim up into the open sky, clear of the park.
        ShotController gun = game.Get<ShotController>();
        gun.transform.parent!.gameObject.GetComponent<HeadTracking>()!.TurnBy(0f, 30f);
        // Runs a frame after the turn, so callers read the gun's position with the head already
        // raised.
        game.Frames(1);
        return (game, gun);
    }

    /// <summary>
    /// Counts spent bullets too, for as long as they stay in the world.
    /// </summary>
    private static int Bullets(GameDriver game) => game.world.FindObjectsOfType<BulletCollider>().Length;

    [Fact]
    public void Fire1_and_Space_in_one_frame_fire_two_bullets_along_the_line_of_sight()
    {
        (GameDriver game, ShotController gun) = Ride();
        using (game)
        {
            game.world.input.PressButton("Fire1");
            game.world.input.PressKey(KeyCode.Space);
            game.Frames(1);
            BulletCollider[] shot = game.world.FindObjectsOfType<BulletCollider>();
            Assert.Equal(2, shot.Length);
            Vector3 sight = Vector3.Normalize(gun.transform.position - (gun.camera01!.position + gun.camera02!.position) * 0.5f);
            foreach (BulletCollider b in shot)
            {
                Vector3 v = b.GetComponent<Rigidbody>()!.velocity;
                Assert.Equal(10f, v.Length(), 3);
                // Allows less than one degree between the bullet's course and the sight.
                Assert.True(Vector3.Dot(Vector3.Normalize(v), sight) > 0.9999f);
                // The two never spend each other.
                Assert.False(b.spent);
            }
            game.world.input.ReleaseKey(KeyCode.Space);
            // 21 seconds at 30 frames each, after which bullets that hit nothing must be gone.
            game.Frames(21 * 30);
            Assert.Equal(0, Bullets(game));
        }
    }

    [Theory]
    [InlineData("balloons/qiqiu_red", true)]
    [InlineData("balloons/qiqiublack", false)]
    public void A_hit_bursts_the_target_and_only_an_ordinary_one_pays_and_counts(string template, bool pays)
    {
        (GameDriver game, ShotController gun) = Ride();
        using (game)
        {
            var heard = new List<string>();
            TaskManager.instant!.listened += heard.Add;
            // Repeated because the reward varies; each round needs a fresh target, since the last
            // one is destroyed.
            for (int round = 0; round < 5; round++)
            {
                Vector3 sight = Vector3.Normalize(gun.transform.position - (gun.camera01!.position + gun.camera02!.position) * 0.5f);
                GameObject target = game.world.Instantiate(game.world.resources.LoadTemplate(template)!, gun.transform.position + sight * 3f, Quaternion.Identity);
                // Read before the shot, as the coins carry over from round to round and only the
                // difference belongs to this hit.
                int coins = CoinController.coins;
                heard.Clear();
                game.world.input.PressKey(KeyCode.Space);
                game.Frames(1);
                game.world.input.ReleaseKey(KeyCode.Space);
                // Half a second at a speed of 10 carries the bullet about 5, past the target 3
                // ahead.
                game.Frames(15);
                Assert.True(target.isDestroyed);
                if (pays)
                {
                    Assert.InRange(CoinController.coins - coins, 10, 499);
                    Assert.Equal(["DESTORY_BALLOON"], heard);
                }
                else
                {
                    Assert.Equal(coins, CoinController.coins);
                    Assert.Empty(heard);
                }
                // A bullet that has struck stays in the world marked as spent, so those of earlier
                // rounds are checked again.
                Assert.All(game.world.FindObjectsOfType<BulletCollider>(), b => Assert.True(b.spent));
            }
        }
    }

    /// <summary>
    /// At a slow frame a bullet steps further than a target is wide; wherever its steps fall it
    /// still bursts a target on its line, and the burst shows where the target was struck.
    /// </summary>
    [Theory]
    [InlineData(3.0f)]
    [InlineData(3.2f)]
    [InlineData(3.5f)]
    [InlineData(3.9f)]
    public void A_slow_frame_never_lets_a_bullet_pass_through_a_target(float distance)
    {
        (GameDriver game, ShotController gun) = Ride(fps: 8);
        using (game)
        {
            // At 8 frames a second and a speed of 10 a bullet moves 1.25 a frame, so the four
            // distances place the target at different points within a step.
            Vector3 sight = Vector3.Normalize(gun.transform.position - (gun.camera01!.position + gun.camera02!.position) * 0.5f);
            Vector3 centre = gun.transform.position + sight * distance;
            GameObject target = game.world.Instantiate(game.world.resources.LoadTemplate("balloons/qiqiu_red")!, centre, Quaternion.Identity);
            game.world.input.PressKey(KeyCode.Space);
            game.Frames(1);
            game.world.input.ReleaseKey(KeyCode.Space);
            game.Frames(6);
            Assert.True(target.isDestroyed);
            BulletCollider bullet = Assert.Single(game.world.FindObjectsOfType<BulletCollider>());
            // The bound is far below the step of 1.25, so the strike has to be found along the
            // step: for a target at 3.0, a step ending at 3.75 would be 0.75 off.
            Assert.True(Vector3.Distance(bullet.struckAt, centre) <= 0.35f);
            BurstEffect burst = Assert.Single(game.world.FindObjectsOfType<BurstEffect>());
            Assert.Equal(bullet.struckAt, burst.transform.position);
        }
    }
}
