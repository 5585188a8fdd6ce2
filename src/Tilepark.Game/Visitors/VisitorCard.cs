using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>
/// The small card of one visitor: where they live, where they are going, and a thought from the
/// joy around them. Kept up to date while open; Escape or its close button shuts it.
/// </summary>
public sealed class VisitorCard : Component
{
    public VisitorSystem? system;
    public Label? lives, going, thought;
    public GameObject? panel;
    private int _who = -1;
    private VisitorState _shownState;
    private Building? _shownTarget;

    public int who => _who;

    public bool shown => _who >= 0 && panel != null && panel.activeSelf;

    /// <summary>Builds the card, hidden, on the HUD's canvas.</summary>
    public static VisitorCard Build(World world, Transform canvas, VisitorSystem system)
    {
        Sprite bg = Ui.Panel(canvas, "VisitorCard", Ui.PanelLight, 14f).At(Ui.TopCenter, Ui.TopCenter, new(0f, -96f), new(520f, 150f));
        Ui.Text(bg.transform, "Title", "Visitor", 24f, Ui.Ink, TextAlign.Left, bold: true).At(Ui.TopLeft, Ui.TopLeft, new(18f, -10f), new(400f, 30f));
        Label lives = Ui.Text(bg.transform, "Lives", "", 20f, Ui.Ink, TextAlign.Left).At(Ui.TopLeft, Ui.TopLeft, new(18f, -44f), new(484f, 28f));
        Label going = Ui.Text(bg.transform, "Going", "", 20f, Ui.Ink, TextAlign.Left).At(Ui.TopLeft, Ui.TopLeft, new(18f, -74f), new(484f, 28f));
        Label thought = Ui.Text(bg.transform, "Thought", "", 20f, Ui.Blue, TextAlign.Left).At(Ui.TopLeft, Ui.TopLeft, new(18f, -108f), new(484f, 30f));
        // The panel is hidden while closed, so the component that keeps it lives on an object of its own.
        var card = (VisitorCard)world.CreateObject("VisitorCardKeeper").AddComponent(
            new VisitorCard { system = system, lives = lives, going = going, thought = thought, panel = bg.gameObject });
        Ui.Button(bg.transform, "Close", "X", Ui.Red, card.Hide, 20f).At(Ui.TopRight, Ui.TopRight, new(-10f, -10f), new(36f, 36f));
        bg.gameObject.SetActive(false);
        return card;
    }

    public void Show(int i)
    {
        _who = i;
        _shownTarget = null;
        panel?.SetActive(true);
        Refresh(force: true);
    }

    public void Hide()
    {
        _who = -1;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (!shown)
        {
            return;
        }
        if (World.input.GetKeyDown(KeyCode.Escape))
        {
            // Taken here, so the back key does not open the settings behind the card.
            World.input.UseKeyDown(KeyCode.Escape);
            Hide();
            return;
        }
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        VisitorCrowd? sim = system?.sim;
        if (sim == null || _who >= sim.count)
        {
            Hide();
            return;
        }
        VisitorState state = sim.StateOf(_who);
        Building? target = sim.TargetOf(_who);
        if (!force && state == _shownState && target == _shownTarget)
        {
            return;
        }
        _shownState = state;
        _shownTarget = target;
        Labels.Set(lives, VisitorTexts.Lives(sim.HomeOf(_who)));
        Labels.Set(going, VisitorTexts.Going(state, target, sim.IsWorker(_who)));
        Labels.Set(thought, VisitorTexts.Thought(JoyAround(sim, _who), _who));
    }

    /// <summary>The joy of the business nearest the visitor, or of their goal when they have one.</summary>
    private float JoyAround(VisitorCrowd sim, int i)
    {
        if (sim.TargetOf(i) is { } goal && goal.joyLevel >= 0f)
        {
            return goal.joyLevel;
        }
        System.Numerics.Vector3 p = sim.crowd.members[i].position;
        float best = float.MaxValue, joy = sim.joy;
        foreach (Building b in CityRegistry.Of(World).OfKind(BuildingKind.Business))
        {
            float d = System.Numerics.Vector3.DistanceSquared(b.transform.position, p);
            if (d < best && b.joyLevel >= 0f)
            {
                best = d;
                joy = b.joyLevel;
            }
        }
        return joy;
    }
}
