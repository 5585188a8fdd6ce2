/*
 * Turns a component type into the name of the subsystem its running time is billed to.
 * SubsystemProfiler sums ticks by runtime type while the game runs, and its Report then asks Of
 * once per distinct type and adds the ticks under the name that comes back. Of looks in a fixed
 * table first and falls back on the type's assembly, so it returns a name even for a type nobody
 * listed. The table is built once when the class is first used, and the shown code only reads it
 * afterwards, so no call order matters. Names are compared ordinally in the report, which makes
 * their exact spelling part of the contract.
 */
using Tilepark.Engine;

namespace Tilepark.Game.Hosting;

/// <summary>
/// Which subsystem folder of the game a component type lives in, for the profile of a run.
/// The game's types share one namespace, so the folder is written down here; a test checks the
/// table against the source tree, so a new or moved component cannot be counted in the wrong place.
/// </summary>
public static class Subsystems
{
    /// <summary>Where the engine's own components (labels, buttons, renderers, cameras) are counted.</summary>
    public const string Engine = "engine";

    /// <summary>Where a game component missing from the table is counted.</summary>
    public const string Unmapped = "unmapped";

    /// <summary>
    /// Keys are exact types, so a subclass needs its own row: Road derives from Building, yet it is
    /// counted under "roads" while Building is under "city". Rows with the same folder string merge
    /// in the report; 300 ticks of Road and 200 of CarController become one "roads" row of 500. A
    /// misspelt or differently cased folder would split off a row of its own. The order of rows has
    /// no effect on a lookup. The indexer form of the initializer lets a repeated key replace the
    /// earlier row silently, where Add would throw, so check for an existing row before adding one.
    /// </summary>
    private static readonly Dictionary<Type, string> Folders = new()
    {
        [typeof(CloudField)] = "ambient",
        [typeof(Aircraft)] = "ambient",
        [typeof(ConstantTurn)] = "ambient",
        [typeof(AmbientSound)] = "ambient",
        [typeof(OverlayPanel)] = "comforts",
        [typeof(SettingsScreen)] = "comforts",
        [typeof(HelpOverlay)] = "comforts",
        [typeof(Shortcuts)] = "comforts",
        [typeof(Tooltip)] = "comforts",
        [typeof(TooltipShower)] = "comforts",
        [typeof(CityStats)] = "comforts",
        [typeof(StatsPanel)] = "comforts",
        [typeof(JoyReach)] = "comforts",
        [typeof(DebugPanel)] = "ambient",
        [typeof(HotBalloon)] = "balloons",
        [typeof(BalloonCamera)] = "balloons",
        [typeof(BtnBalloon)] = "balloons",
        [typeof(BalloonButtonShow)] = "balloons",
        [typeof(QiqiuGenerator)] = "balloons",
        [typeof(ShotController)] = "balloons",
        [typeof(BulletCollider)] = "balloons",
        [typeof(BurstEffect)] = "balloons",
        [typeof(GyroController)] = "camera",
        [typeof(HeadTracking)] = "camera",
        [typeof(BtnVr)] = "camera",
        [typeof(BtnResetPosition)] = "camera",
        [typeof(IsVrCheckBox)] = "camera",
        [typeof(TheThirdPersonCamera)] = "camera",
        [typeof(Content.CrosshairLayout)] = "content",
        [typeof(Content.ViewsDemoSeeder)] = "content",
        [typeof(CameraController)] = "camera",
        [typeof(BackKey)] = "city",
        [typeof(FootprintMarks)] = "city",
        [typeof(BtnActiveOrNot)] = "city",
        [typeof(BtnBuild)] = "city",
        [typeof(BtnShowBuildings)] = "city",
        [typeof(BtnShowDecs)] = "city",
        [typeof(BtnYes)] = "city",
        [typeof(BtnCancel)] = "city",
        [typeof(BtnCancelOld)] = "city",
        [typeof(BtnRot)] = "city",
        [typeof(BtnUpgrade)] = "city",
        [typeof(BtnSave)] = "city",
        [typeof(BtnShowLevel)] = "city",
        [typeof(BtnClose)] = "city",
        [typeof(BuildController)] = "city",
        [typeof(Building)] = "city",
        [typeof(Floor)] = "city",
        [typeof(FloorLocker)] = "city",
        [typeof(MycityController)] = "city",
        [typeof(Content.Bob)] = "content",
        [typeof(Content.Spin)] = "content",
        [typeof(Content.DemoCameraRig)] = "content",
        [typeof(Content.CardPager)] = "content",
        [typeof(Content.BuildCardContent)] = "content",
        [typeof(Content.CatalogueOpener)] = "content",
        [typeof(CoinController)] = "core",
        [typeof(LabelShortMessage)] = "core",
        [typeof(Tankuang)] = "core",
        [typeof(InputRoute)] = "core",
        [typeof(NoticeBanner)] = "core",
        [typeof(TimeController)] = "core",
        [typeof(BusinessBuilding)] = "economy",
        [typeof(Decoration)] = "economy",
        [typeof(HouseBuilding)] = "economy",
        [typeof(OperaBusiness)] = "economy",
        [typeof(InfoBlock)] = "economy",
        [typeof(HouseBuildingInfoShow)] = "economy",
        [typeof(DecorationInfoShow)] = "economy",
        [typeof(BtnGetTaxs)] = "economy",
        [typeof(Facility)] = "rides",
        [typeof(BtnPlayFacility)] = "rides",
        [typeof(RideView)] = "rides",
        [typeof(RideAnimator)] = "rides",
        [typeof(RideBooster)] = "rides",
        [typeof(RideBreakdancer)] = "rides",
        [typeof(RideTurner)] = "rides",
        [typeof(RideAutoscooter)] = "rides",
        [typeof(RideDampfkarussell)] = "rides",
        [typeof(RideFlyingCircus)] = "rides",
        [typeof(RideRiesenrad)] = "rides",
        [typeof(RideSchiffschaukel)] = "rides",
        [typeof(RideFreefall)] = "rides",
        [typeof(RideFrisbee)] = "rides",
        [typeof(RideOctopus)] = "rides",
        [typeof(RideTopscan)] = "rides",
        [typeof(RideTopspin)] = "rides",
        [typeof(RideCondor)] = "rides",
        [typeof(RideFlyaway)] = "rides",
        [typeof(RideTakeoff)] = "rides",
        [typeof(RideClips)] = "rides",
        [typeof(RideWasserbahn)] = "rides",
        [typeof(RideWildeMaus)] = "rides",
        [typeof(LightAnimator)] = "rides",
        [typeof(Material)] = "rides",
        [typeof(Road)] = "roads",
        [typeof(RoadController)] = "roads",
        [typeof(BtnBuildRoad)] = "roads",
        [typeof(BtnCommitRoads)] = "roads",
        [typeof(BtnCancelNewRoads)] = "roads",
        [typeof(Car)] = "roads",
        [typeof(CarController)] = "roads",
        [typeof(AStar)] = "roads",
        [typeof(AdController)] = "host",
        [typeof(BtnJlAd)] = "host",
        [typeof(MyAdActiveOrNot)] = "host",
        [typeof(BtnFenxiang)] = "host",
        [typeof(BtnMyad)] = "host",
        [typeof(MyAdController)] = "host",
        [typeof(Downdload)] = "scenes",
        [typeof(LoadBundles)] = "scenes",
        [typeof(PrefabList)] = "scenes",
        [typeof(IslandClick)] = "scenes",
        [typeof(BtnPlay)] = "scenes",
        [typeof(BtnNext)] = "scenes",
        [typeof(MainSceneController)] = "scenes",
        [typeof(Loading2)] = "scenes",
        [typeof(SceneLoader)] = "scenes",
        [typeof(TaskManager)] = "tasks",
        [typeof(BtnTask)] = "tasks",
    };

    /// <summary>The component types the table knows, with their folders.</summary>
    public static IReadOnlyDictionary<Type, string> known => Folders;

    /// <summary>The subsystem a component type is counted under.</summary>
    public static string Of(Type type)
    {
        // The lookup tries neither base classes nor interfaces. A new game component derived from
        // Building therefore does not inherit "city"; until it has a row, it falls through to the
        // assembly check below. A null type makes the dictionary throw.
        if (Folders.TryGetValue(type, out string? folder))
        {
            // A row takes precedence over the assembly check, so listing an engine type here would
            // move its time out of "engine".
            return folder;
        }
        // Only unlisted types get here. Component is defined by the engine, so sharing its
        // assembly marks a type as the engine's own. Anything else, such as a game component
        // without a row or a component declared in a test assembly, becomes "unmapped", which
        // keeps its time visible in the report instead of dropping it.
        return type.Assembly == typeof(Component).Assembly ? Engine : Unmapped;
    }
}
