/*
 * Checks how the game and the simulate command parse a park's name, and how simulate is told what
 * to run: either a scene or a number of seeded buildings, and exactly one of them. Bad arguments
 * throw a FormatException, whose message gives the reason.
 */
namespace Tilepark.Desktop.Tests;

public sealed class ParkOptionTests
{
    [Theory]
    [InlineData("My park")]
    [InlineData("遊園地")]
    public void The_game_and_simulate_take_a_park_by_its_name(string name)
    {
        Assert.Equal(name, Options.Parse(["--park", name]).park);
        Assert.Equal(name, SimulateOptions.Parse(["--data-dir", "d", "--scene", "scene1", "--ticks", "1", "--park", name]).park);
        // Without --park the name stays null, so a caller can tell that none was given.
        Assert.Null(Options.Parse([]).park);
    }

    [Theory]
    [InlineData("", "A park needs a name.")]
    [InlineData(" x", "cannot start or end with a space")]
    [InlineData("a\tb", "control characters")]
    public void A_name_no_park_can_have_is_refused_by_the_game(string name, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => Options.Parse(["--park", name]));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        // A --park with nothing after it is refused too, whatever the rules for names.
        Assert.Throws<FormatException>(() => Options.Parse(["--park"]));
    }

    [Fact]
    public void Simulate_seeds_a_city_in_place_of_a_scene()
    {
        Assert.Equal(1000, SimulateOptions.Parse(["--data-dir", "d", "--buildings", "1000", "--ticks", "1"]).buildings);
        // With a scene, buildings is null rather than 0, and profile is on unless --no-profile is
        // given.
        SimulateOptions scene = SimulateOptions.Parse(["--data-dir", "d", "--scene", "scene1", "--ticks", "1"]);
        Assert.Null(scene.buildings);
        Assert.True(scene.profile);
        Assert.False(SimulateOptions.Parse(["--data-dir", "d", "--buildings", "1", "--ticks", "1", "--no-profile"]).profile);
        Assert.Contains("not both", Assert.Throws<FormatException>(() =>
            SimulateOptions.Parse(["--data-dir", "d", "--scene", "scene1", "--buildings", "5", "--ticks", "1"])).Message, StringComparison.Ordinal);
        // Giving neither --scene nor --buildings is refused as well, and so is a negative count.
        Assert.Contains("--scene", Assert.Throws<FormatException>(() => SimulateOptions.Parse(["--data-dir", "d", "--ticks", "1"])).Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => SimulateOptions.Parse(["--data-dir", "d", "--buildings", "-1", "--ticks", "1"]));
    }
}
