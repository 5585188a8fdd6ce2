using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Loads and saves the city's buildings under the city key: every record recreated on open, a
/// record that does not read costing only its own building, and the whole city written back.
/// </summary>
public sealed class CityStore : Component, ICityStore
{
    /// <summary>
    /// Recreates every saved building of this city. A record that does not read costs only its
    /// own building: the others load, the whole old text is kept aside and the player is told.
    /// </summary>
    public void Load(BuildController city)
    {
        string text = World.settings.GetString(city.prefName, "");
        if (text == "")
        {
            return;
        }
        var records = new List<SaveInfoType>();
        bool list = SaveRecordReader.TryRead(text, records, out int unreadable, out bool whole);
        if (!whole)
        {
            // The store has already put in the newest backup that read whole, when there was one;
            // this is what is left when none did, so the damaged text is kept before a save can go over it.
            StoredRecord.SetAside(World, city.prefName, text, "city save");
        }
        if (!list || (records.Count == 0 && !whole))
        {
            PlayerNotices.Of(World).Add("The city's save could not be read, so the city starts empty; a copy of it was kept.");
            return;
        }
        if (unreadable > 0)
        {
            PlayerNotices.Of(World).Add(unreadable == 1
                ? "One building could not be read and was left out; a copy of the old save was kept."
                : Labels.Num(unreadable) + " buildings could not be read and were left out; a copy of the old save was kept.");
        }
        var loaded = new List<(Building, bool)>(records.Count);
        foreach (SaveInfoType sit in records)
        {
            if (CreateBuilding(city, sit) is Building b)
            {
                // A preview, or a building lifted for a move, was an edit still open at the save.
                Vector3 saved = SVector3.ToVector3(sit.sPosition ?? new SVector3());
                loaded.Add((b, b.stat == BuildingState.NEW || OverlapCheck.WasRaised(World, saved)));
            }
        }
        int moved = OverlapCheck.Check(World, city.prefName, loaded);
        if (moved > 0)
        {
            PlayerNotices.Of(World).Add(moved == 1
                ? "One building was saved where it does not fit or another stands, and was moved to the nearest free place."
                : Labels.Num(moved) + " buildings were saved where they do not fit or others stand, and were moved to the nearest free places.");
        }
    }

    /// <summary>Recreates one building from its record; a record naming no template is skipped.</summary>
    public Building? CreateBuilding(BuildController city, SaveInfoType sit)
    {
        GameObject? template = sit.index >= 0 && sit.index < city.buildings.Length ? city.buildings[sit.index] : null;
        if (template == null)
        {
            World.log.Warning($"City '{city.prefName}': no template for catalogue index {sit.index}; the building is skipped.");
            return null;
        }
        Vector3 at = SVector3.ToVector3(sit.sPosition ?? new SVector3());
        GameObject obj = World.Instantiate(template, float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z) ? at : Vector3.Zero,
            SavedValues.Rotation(World, city.prefName, sit.index, sit.sRot, template.transform.rotation));
        Building? b = obj.GetComponent<Building>();
        if (b == null)
        {
            World.log.Warning($"City '{city.prefName}': template {sit.index} carries no building; skipped.");
            World.Destroy(obj);
            return null;
        }
        float fullBuild = b.buildingSecond;
        b.peopleNow = sit.currentPopulation;
        b.peopleCounted = sit.inPopuTotal;
        b.stat = BuildingState.OLD;
        b.isOpera = false;
        b.index = sit.index;
        b.bookTime = sit.bookTime;
        b.upgradeStartTime = sit.upgradeStartTime;
        b.lv = sit.lv;
        // Only the four names count: not numbers, not other letter cases.
        b.stat = sit.stat switch
        {
            "NEW" => BuildingState.NEW,
            "UPGRADING" => BuildingState.UPGRADING,
            "BUILDING" => BuildingState.BUILDING,
            _ => BuildingState.OLD,
        };
        if (b.stat == BuildingState.BUILDING)
        {
            float remaining = SavedValues.ConstructionLeft(World, city.prefName, sit.index, Texts.ParseFloat(sit.buildingSecond));
            Texts.TryParseLong(Texts.GetTimeStamp(), out long now);
            long saved = Texts.TryParseLong(sit.saveTime, out long s) ? s : now;
            float elapsed = now - saved;
            if (remaining < elapsed)
            {
                b.stat = BuildingState.OLD;
            }
            else
            {
                b.buildingSecond = remaining - elapsed;
            }
        }
        SavedValues.Mend(b, at, fullBuild, city.prefName);
        OverlapCheck.SettleHeight(b);
        b.CloseMesh();
        return b;
    }

    /// <summary>
    /// Writes the whole city under the city key. Only the buildings' values are copied now; the
    /// JSON is made when the store needs the text, which a file store does off the frame.
    /// </summary>
    public bool Save(BuildController city)
    {
        CitySnapshot snapshot = CitySnapshot.Take(CityRegistry.Of(World).buildings);
        World.settings.SetStringLater(city.prefName, snapshot.Encode);
        return true;
    }

}
