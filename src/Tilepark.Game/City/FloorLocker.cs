using System.Collections;
using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>A plot of land that keeps buildings off until it is bought.</summary>
public sealed class FloorLocker : CellOccupant, ITappable, IPlotForSale
{
    public int costcoins = 10;
    public string no = "";

    private bool _asking;

    private string key => KeyOf(no);

    private static string KeyOf(string no) => (BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "FloorLocker" + no;

    private static string NoAt(System.Numerics.Vector3 p) => Whole(p.X) + "_" + Whole(p.Y) + "_" + Whole(p.Z);

    /// <summary>
    /// Whether the plot still keeps buildings off. Read from the store, so it holds before the
    /// plot's first frame too, when a bought plot has not yet put itself away (a city's load).
    /// </summary>
    internal bool forSale => gameObject.activeInHierarchy && World.settings.GetString(KeyOf(NoAt(transform.position)), "N") != "Y";

    protected override void OnEnable()
    {
        CityRegistry.Of(World).grid.Block(this);
    }

    protected override void OnDisable()
    {
        CityRegistry.Of(World).grid.Unblock(this);
    }

    public bool OnTap(in Gesture g)
    {
        if (!_asking)
        {
            StartCoroutine(OnClick());
        }
        return true;
    }

    protected override void Start()
    {
        no = NoAt(transform.position);
        if (World.settings.GetString(key, "N") == "Y")
        {
            gameObject.SetActive(false);
        }
    }

    private static string Whole(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks whether to buy the plot and buys it on yes.</summary>
    public IEnumerator OnClick()
    {
        if (BuildController.instant != null && BuildController.instant.dragState != DragState.CAMERA)
        {
            yield return null;
            yield break;
        }
        Tankuang? box = MycityController.instant?.tankuang;
        if (box == null)
        {
            yield break;
        }
        _asking = true;
        var tb = new TBool("Is You Want Un Lock?need coins " + costcoins.ToString(CultureInfo.InvariantCulture));
        yield return box.MsgBox(tb);
        _asking = false;
        if (tb.isYes && Wallet.current.UseCoins(costcoins))
        {
            World.log.Info("买地成功");
            // Stored with the plot, so a quit before the next autosave cannot give the coins back.
            Wallet.Of(World).Store(World);
            World.settings.SetString(key, "Y");
            gameObject.SetActive(false);
        }
    }
}
