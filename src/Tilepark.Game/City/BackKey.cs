using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// The back key (Escape on the desktop) undoes the innermost thing open on the city screen: the
/// running mode answers first (the question box answers no, road laying is cancelled, an inside
/// view ends), then an open catalogue panel closes, an edit is cancelled, or the settings open.
/// OK goes to the running mode too: in road mode it confirms the new tiles.
/// </summary>
public sealed class BackKey : Component
{
    public BtnActiveOrNot[] panelCloseButtons = Array.Empty<BtnActiveOrNot>();
    public BtnCancel? cancel;

    /// <summary>What Escape opens when nothing else is open: the settings screen.</summary>
    public IOverlay? settings;

    protected override void Update()
    {
        // An open overlay (settings, help, statistics) takes its own keys in the GUI pass.
        if (Overlays.Of(World).anyOpen)
        {
            return;
        }
        ModeStack modes = ModeStack.Of(World);
        Engine.Input input = World.input;
        KeyBindings keys = KeyBindings.Of(World);
        // Used up only when the mode takes it: otherwise OK confirms the building being placed.
        if (input.GetKeyDown(keys[ShortcutAction.Ok]) && modes.Ok())
        {
            input.UseKeyDown(keys[ShortcutAction.Ok]);
            return;
        }
        // Taken once: the mode, a panel or the edit answers, never two of them for one press.
        if (!keys.Pressed(input, ShortcutAction.Cancel) || modes.Back())
        {
            return;
        }
        foreach (BtnActiveOrNot close in panelCloseButtons)
        {
            if (close.gameObject.activeInHierarchy)
            {
                close.OnClick();
                return;
            }
        }
        if (BuildController.instant?.currentBuilding != null)
        {
            cancel?.OnClick();
            return;
        }
        settings?.Open();
    }
}
