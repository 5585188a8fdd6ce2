using System.Collections;
using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>The leaderboard: the experience upload every <see cref="interval"/> seconds and the rank query at start.</summary>
public sealed partial class MainSceneController
{
    /// <summary>The leaderboard's table: serino (the device identifier, the key) and exp.</summary>
    public const string Table = "quernfield";

    public Label? labelPaiming;
    public float time;
    public float interval = 10f;

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > interval)
        {
            time = 0f;
            StartCoroutine(UpdateExp());
        }
    }

    /// <summary>Uploads the player's experience under the device's identifier.</summary>
    public IEnumerator UpdateExp()
    {
        string id = World.platform.deviceUniqueIdentifier;
        if (IsPlainIdentifier(id))
        {
            MyClient.MyUpdate(UpsertStatement(id, CoinController.exp));
        }
        yield return null;
    }

    /// <summary>Asks how many players have more experience and shows that count as the rank.</summary>
    public IEnumerator GetPaiming()
    {
        string? text = MyClient.MyQuery(RankStatement(CoinController.exp), "|");
        if (Config.isServerTest)
        {
            text = "10|";
        }
        if (text != null && labelPaiming != null)
        {
            labelPaiming.text = text.Replace("|", "", StringComparison.Ordinal);
        }
        yield return null;
    }

    /// <summary>Only ASCII letters, digits and "-": anything else could break out of the quoted text.</summary>
    public static bool IsPlainIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                return false;
            }
        }
        return true;
    }

    public static string UpsertStatement(string id, int exp)
    {
        string e = exp.ToString(CultureInfo.InvariantCulture);
        return $"INSERT INTO {Table} (serino, exp) VALUES ('{id}', {e}) ON DUPLICATE KEY UPDATE exp = {e}";
    }

    public static string RankStatement(int exp) =>
        $"SELECT COUNT(*) FROM {Table} WHERE exp > {exp.ToString(CultureInfo.InvariantCulture)}";
}
