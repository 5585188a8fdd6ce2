using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Host;

/// <summary>The share button: hands the game's invitation to the host.</summary>
public sealed class BtnFenxiang : Component, IClickable
{
    public const string ShareText = "这游戏真好玩，快来下载吧！";

    /// <summary>What a host that shares by the clipboard tells the player once it has.</summary>
    public const string CopiedMessage = "Share text copied to the clipboard.";

    public void OnClick() => Fenxiang();

    public void Fenxiang()
    {
        World.log.Info("分享");
        HostCall.Call("onPress", ShareText);
    }
}
