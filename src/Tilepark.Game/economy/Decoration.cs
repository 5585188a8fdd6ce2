namespace Tilepark.Game;

/// <summary>The joy a decoration gives at one level.</summary>
[Serializable]
public sealed class JoyInfo
{
    public int joy;

    public JoyInfo()
    {
    }

    public JoyInfo(int value) => joy = value;
}

/// <summary>Trees, statues, fountains and the hot-air balloon: joy for the businesses around them.</summary>
public class Decoration : Building
{
    public int joy = 1;
    public JoyInfo[]? joyInfos;

    public int GetCurrentJoy() =>
        joyInfos == null || joyInfos.Length == 0 ? joy : joyInfos[Math.Clamp(lv, 0, joyInfos.Length - 1)].joy;

    protected override void Update() => UpdateUpgrade();
}
