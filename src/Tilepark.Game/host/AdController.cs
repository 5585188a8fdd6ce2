namespace Tilepark.Game;

/// <summary>Ads are shown by the phone's host activity; on the desktop there is none, so only the log hears of them.</summary>
public static class AdController
{
    public static void IsAd(bool isOpen)
    {
        var world = GameWorld.current;
        world.log.Info("isAD:" + (Config.isAd ? "True" : "False"));
        if (!Config.isAd)
        {
            return;
        }
        world.log.Info("ADSHOW");
        if (!world.platform.isAndroid || world.platform.host == null)
        {
            return;
        }
        if (isOpen)
        {
            world.platform.host.Call("openAd", "开启广告");
        }
        else
        {
            world.platform.host.Call("closeAd", "关闭广告");
        }
    }
}
