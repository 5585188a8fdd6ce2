/*
 * Opens the map scene, clicks its title button and checks that ADSHOW is logged exactly when
 * Config.isAd is set, while start becomes the next scene either way.
 */
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Scenes;

public class MenuSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_maps_title_button_shows_the_interstitial_ad_only_while_ads_are_on(bool adsOn)
    {
        using GameDriver game = new GameDriver().Open("main");
        Config.isAd = adsOn;
        game.Click("TitleButton");
        game.Frames(2);
        Assert.Equal(adsOn, game.world.log.Contains("ADSHOW"));
        Assert.Equal("start", Config.nextScene);
    }
}
