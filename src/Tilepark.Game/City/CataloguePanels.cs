using System.Collections;
using System.Globalization;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Opens the buildings panel. Its three rows of build buttons (shops and rides, houses,
/// decorations) get their content from a button list read once when this button starts.
/// </summary>
public sealed class BtnShowBuildings : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();

    /// <summary>The opened view is a panel, which keeps touches away from the city.</summary>
    public bool isPanel;

    /// <summary>The row of "business" buttons.</summary>
    public BtnBuild[] btnBuilds = Array.Empty<BtnBuild>();

    /// <summary>The row of "house" buttons.</summary>
    public BtnBuild[] btnHouseBuilds = Array.Empty<BtnBuild>();

    /// <summary>The row of "Decoration" buttons.</summary>
    public BtnBuild[] btnDecorationBuilds = Array.Empty<BtnBuild>();

    /// <summary>Resource name of the button list.</summary>
    public string buildingBtnsXml = "buildingButtons";

    protected override void Start() => StartCoroutine(GetBuildingBtns());

    /// <summary>Fills the three rows from the button list in document order, each entry to its type's row.</summary>
    public IEnumerator GetBuildingBtns()
    {
        ReadBuildingBtns();
        yield return null;
    }

    private void ReadBuildingBtns()
    {
        XDocument? doc = ButtonList.Load(World, buildingBtnsXml);
        if (doc == null)
        {
            return;
        }
        int business = 0, house = 0, decoration = 0;
        foreach (XElement e in doc.Descendants("Button"))
        {
            if (!ButtonList.TryRead(World, buildingBtnsXml, e, out ButtonList.Entry entry))
            {
                return;
            }
            switch ((string?)e.Attribute("type"))
            {
                case "business":
                    entry.FillAt(btnBuilds, business++);
                    break;
                case "house":
                    entry.FillAt(btnHouseBuilds, house++);
                    break;
                case "Decoration":
                    entry.FillAt(btnDecorationBuilds, decoration++);
                    break;
            }
        }
    }

    public void OnClick()
    {
        ButtonList.Open(activeObjs, hiddenObjs, isPanel);
        int level = Config.isTest ? 100000 : Wallet.current.GetLevel();
        foreach (BtnBuild b in btnBuilds)
        {
            b.SetLock(level);
        }
        foreach (BtnBuild b in btnHouseBuilds)
        {
            b.SetLock(level);
        }
        foreach (BtnBuild b in btnDecorationBuilds)
        {
            b.SetLock(level);
        }
    }
}

/// <summary>Opens the decorations panel: one row of build buttons filled from its own button list.</summary>
public sealed class BtnShowDecs : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();
    public bool isPanel;
    public BtnBuild[] btnBuilds = Array.Empty<BtnBuild>();
    public string btnsXml = "decorationButtons";

    protected override void Start() => StartCoroutine(GetBtns());

    /// <summary>Fills the row from the button list in document order until every button has its entry.</summary>
    public IEnumerator GetBtns()
    {
        ReadBtns();
        yield return null;
    }

    private void ReadBtns()
    {
        XDocument? doc = ButtonList.Load(World, btnsXml);
        if (doc == null)
        {
            return;
        }
        int next = 0;
        foreach (XElement e in doc.Descendants("Button"))
        {
            if (!ButtonList.TryRead(World, btnsXml, e, out ButtonList.Entry entry) || next >= btnBuilds.Length)
            {
                return;
            }
            entry.FillAt(btnBuilds, next++);
        }
    }

    public void OnClick()
    {
        ButtonList.Open(activeObjs, hiddenObjs, isPanel);
        // Unlike the buildings panel, the test build's unlock-all switch does not apply here.
        int level = Wallet.current.GetLevel();
        foreach (BtnBuild b in btnBuilds)
        {
            b.SetLock(level);
        }
    }
}

/// <summary>Reading the panels' button lists, and what opening a panel does to the screen.</summary>
internal static class ButtonList
{
    /// <summary>One "Button" element's values, in the order the build button takes them.</summary>
    internal readonly record struct Entry(int index, int costcoins, bool islock, string spritename, int buildinglevel, int maxcount)
    {
        /// <summary>Gives the values to row[slot]; a slot past the row's end is passed over.</summary>
        public void FillAt(BtnBuild[] row, int slot)
        {
            if (slot < row.Length)
            {
                row[slot].SetInitParameter(index, costcoins, islock, spritename, buildinglevel, maxcount);
            }
        }
    }

    public static XDocument? Load(World world, string resourceName) => XmlResources.Load(world, resourceName, "button list");

    /// <summary>Reads the six values; false (logged) when one is missing or does not parse.</summary>
    public static bool TryRead(World world, string resourceName, XElement e, out Entry entry)
    {
        entry = default;
        string bad = "";
        if (!Int(e, "index", out int index, ref bad) || !Int(e, "costcoins", out int cost, ref bad)
            || !Bool(e, "islock", out bool isLock, ref bad) || !Int(e, "buildinglevel", out int level, ref bad)
            || !Int(e, "maxcount", out int maxCount, ref bad))
        {
            world.log.Error($"The button list '{resourceName}' has a button with a bad \"{bad}\" ({e}); reading stops there.");
            return false;
        }
        entry = new Entry(index, cost, isLock, (string?)e.Attribute("spritename") ?? "", level, maxCount);
        return true;
    }

    private static bool Int(XElement e, string name, out int value, ref string bad)
    {
        if (int.TryParse((string?)e.Attribute(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        bad = name;
        return false;
    }

    private static bool Bool(XElement e, string name, out bool value, ref string bad)
    {
        // bool.TryParse takes "true" and "false" in any letter case and nothing else.
        if (bool.TryParse((string?)e.Attribute(name), out value))
        {
            return true;
        }
        bad = name;
        return false;
    }

    public static void Open(GameObject[] activeObjs, GameObject[] hiddenObjs, bool isPanel)
    {
        foreach (GameObject o in activeObjs)
        {
            o.SetActive(true);
        }
        foreach (GameObject o in hiddenObjs)
        {
            o.SetActive(false);
        }
        if (BuildController.instant is { world: { } world })
        {
            ModeStack.Of(world).SetPanel(isPanel);
        }
    }
}
