/*
 * Checks that a notice outlasts a change of scene until its banner has been up long enough to be
 * read.
 */
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

public class NoticeBannerTests
{
    [Fact]
    public void A_note_glimpsed_on_a_screen_passed_through_is_shown_whole_on_the_next()
    {
        using var game = new GameDriver();
        game.Open("main");
        PlayerNotices.Of(game.world).Add("Part of the save file was damaged.");
        // Two frames bring the banner up but do not count as having read it.
        game.Frames(2);
        Assert.True(game.Get<NoticeBanner>().showing);

        game.Open("scene1");

        NoticeBanner banner = game.Get<NoticeBanner>();
        Assert.True(banner.showing);
        Assert.Equal("Part of the save file was damaged.", banner.label!.text);
    }

    [Fact]
    public void A_note_read_for_long_enough_is_not_shown_again_on_the_next_screen()
    {
        using var game = new GameDriver();
        game.Open("main");
        PlayerNotices.Of(game.world).Add("Read and gone.");
        // Ninety frames do count as read, and the note leaves the queue, as the count of 0 below
        // shows.
        game.Frames(90);

        game.Open("scene1");

        Assert.False(game.Get<NoticeBanner>().showing);
        Assert.Equal(0, PlayerNotices.Of(game.world).count);
    }
}
