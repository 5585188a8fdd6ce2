using System.Globalization;
using System.Text;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The city's figures over time: coins, population, employment and experience, sampled once a
/// minute of play and stored with the city (under the city key + "stats"), the last three days of
/// play kept. A stored text that does not read is kept aside and the figures start again.
/// </summary>
public sealed class CityStats : Component, ISaved
{
    public const string KeySuffix = "stats";
    public const float SampleSeconds = 60f;

    /// <summary>Samples kept: three days of play at one a minute.</summary>
    public const int MaxSamples = 3 * 24 * 60;

    public enum Figure
    {
        Coins,
        Population,
        Employment,
        Experience,
    }

    public static readonly Figure[] Figures = Enum.GetValues<Figure>();

    /// <summary>The minute of play (the play-time clock's) each sample was taken at.</summary>
    public readonly List<int> minutes = new();

    /// <summary>One list per figure, alongside <see cref="minutes"/>.</summary>
    public readonly List<int>[] values = { new(), new(), new(), new() };

    public string prefName = BuildController.DefaultPrefName;

    private float _time;

    public int count => minutes.Count;

    private string key => prefName + KeySuffix;

    protected override void Awake()
    {
        if (BuildController.instant != null)
        {
            prefName = BuildController.instant.prefName;
        }
        Load();
    }

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    public int saveOrder => SaveRegistry.CoinsOrder;

    protected override void Update()
    {
        _time += World.time.deltaTime;
        if (_time >= SampleSeconds)
        {
            _time -= SampleSeconds;
            Sample();
        }
    }

    /// <summary>Takes one sample of the figures now; the oldest goes when the list is full.</summary>
    public void Sample()
    {
        Add((int)(PlayTime.current.seconds / 60f), Now(0), Now(1), Now(2), Now(3));
    }

    /// <summary>A figure as it stands this moment (coins, population, employed, experience), as the HUD shows it.</summary>
    public static int Now(int figure)
    {
        Wallet wallet = Wallet.current;
        PopulationPool? pool = wallet.keeper?.population;
        return figure switch
        {
            0 => wallet.coins,
            1 => pool?.GetTotal() ?? 0,
            2 => pool?.GetInBusiness() ?? 0,
            _ => wallet.exp,
        };
    }

    internal void Add(int minute, int coins, int population, int employed, int exp)
    {
        if (minutes.Count >= MaxSamples)
        {
            int drop = minutes.Count - MaxSamples + 1;
            minutes.RemoveRange(0, drop);
            foreach (List<int> v in values)
            {
                v.RemoveRange(0, drop);
            }
        }
        minutes.Add(minute);
        values[0].Add(coins);
        values[1].Add(population);
        values[2].Add(employed);
        values[3].Add(exp);
    }

    public void Save()
    {
        if (minutes.Count == 0 && !World.settings.HasKey(key))
        {
            return;
        }
        World.settings.SetString(key, Encode());
    }

    /// <summary>"1|minutes|coins|population|employment|experience", each a comma-separated list of whole numbers.</summary>
    public string Encode()
    {
        var sb = new StringBuilder(16 + minutes.Count * 30);
        sb.Append('1');
        Append(sb, minutes);
        foreach (List<int> v in values)
        {
            Append(sb, v);
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, List<int> list)
    {
        sb.Append('|');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Load()
    {
        minutes.Clear();
        foreach (List<int> v in values)
        {
            v.Clear();
        }
        string text = World.settings.GetString(key, "");
        if (text.Length == 0)
        {
            return;
        }
        if (!TryDecode(text, minutes, values))
        {
            minutes.Clear();
            foreach (List<int> v in values)
            {
                v.Clear();
            }
            StoredRecord.SetAside(World, key, text, "statistics");
            PlayerNotices.Of(World).Add("The city's statistics could not be read and start again; a copy of them was kept.");
        }
    }

    internal static bool TryDecode(string text, List<int> minutes, List<int>[] values)
    {
        string[] parts = text.Split('|');
        if (parts.Length != 2 + values.Length || parts[0] != "1")
        {
            return false;
        }
        if (!TryList(parts[1], minutes))
        {
            return false;
        }
        for (int i = 0; i < values.Length; i++)
        {
            if (!TryList(parts[2 + i], values[i]) || values[i].Count != minutes.Count)
            {
                return false;
            }
        }
        if (minutes.Count > MaxSamples)
        {
            int drop = minutes.Count - MaxSamples;
            minutes.RemoveRange(0, drop);
            foreach (List<int> v in values)
            {
                v.RemoveRange(0, drop);
            }
        }
        return true;
    }

    private static bool TryList(string part, List<int> into)
    {
        if (part.Length == 0)
        {
            return true;
        }
        foreach (string item in part.Split(','))
        {
            if (!int.TryParse(item, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                return false;
            }
            into.Add(v);
        }
        return true;
    }
}
