/*
 * Sells a plot of land. A tap on the object starts OnClick as a coroutine, which waits for the
 * question box; a yes that can be paid stores "Y" in the settings and deactivates the object.
 * Start builds the plot's key from its position and hides a plot already bought.
 */
using System.Collections;
using System.Globalization;
using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>A plot of land that keeps buildings off until it is bought.</summary>
public sealed class FloorLocker : Component
{
    public int costcoins = 10;
    /// <summary>
    /// Overwritten in Start, so a value set beforehand does not last.
    /// </summary>
    public string no = "";

    private Action<Gesture>? _onTap;
    /// <summary>
    /// True while the question is open, so further taps do not start a second one.
    /// </summary>
    private bool _asking;

    private string key => (BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "FloorLocker" + no;

    protected override void OnEnable()
    {
        _onTap ??= g =>
        {
            if (g.pickedObject == gameObject && !_asking)
            {
                StartCoroutine(OnClick());
            }
        };
        World.gestures.onSimpleTap += _onTap;
    }

    protected override void OnDisable() => World.gestures.onSimpleTap -= _onTap;

    protected override void Start()
    {
        System.Numerics.Vector3 p = transform.position;
        no = Whole(p.X) + "_" + Whole(p.Y) + "_" + Whole(p.Z);
        if (World.settings.GetString(key, "N") == "Y")
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The cast cuts toward zero: (12.7, 0, -3.5) gives "12_0_-3". Moving a plot to other whole
    /// numbers loses its stored purchase.
    /// </summary>
    private static string Whole(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks whether to buy the plot and buys it on yes.</summary>
    public IEnumerator OnClick()
    {
        if (BuildController.instant != null && BuildController.instant.dragState != BuildController.DragState.CAMERA)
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
        // Coins are touched only after a yes; if UseCoins returns false the plot stays locked.
        if (tb.isYes && CoinController.UseCoins(costcoins))
        {
            World.log.Info("买地成功");
            World.settings.SetString(key, "Y");
            gameObject.SetActive(false);
        }
    }
}
