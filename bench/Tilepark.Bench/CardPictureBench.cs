using BenchmarkDotNet.Attributes;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Bench;

/// <summary>
/// The window-free parts of the catalogue cards' pictures: gathering a template's shapes for its
/// picture (done once a picture, and meant to allocate nothing once warm), and the widget walk the
/// renderer makes as each frame begins to find the pictures wanted and their sizes, with the buildings
/// panel open.
/// </summary>
[MemoryDiagnoser]
public class CardPictureBench
{
    private readonly TreeDrawList _shapes = new();
    private readonly List<Widget> _widgets = new();
    private GameHost _host = null!;
    private GameObject _template = null!;

    [Params("flower_bed", "roller_coaster")]
    public string template = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { clock = new ManualClock(SimulationRequest.DefaultStart), seed = 1 });
        _host.LoadScene(BuildPanels.PreviewScene);
        _host.Step(3);
        _template = _host.world.resources.LoadTemplate(TemplatePaths.PathOf(template))!;
        _shapes.Build(_template);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int GatherTemplate()
    {
        _shapes.Build(_template);
        return _shapes.instanceCount;
    }

    [Benchmark]
    public float WantedPictures()
    {
        _host.world.ui.GetDrawList(_widgets);
        float height = 0f;
        foreach (Widget w in _widgets)
        {
            if (w is Sprite { template: not null } s)
            {
                height += s.screenRect.height;
            }
        }
        return height;
    }
}
