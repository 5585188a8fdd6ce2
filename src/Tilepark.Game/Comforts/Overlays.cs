using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// A screen drawn in the immediate-mode GUI over the scene (settings, help, statistics): one of
/// the world's overlays, so opening it closes the one open before.
/// </summary>
public abstract class OverlayPanel : Component, IGuiClient, IOverlay
{
    public bool shown { get; private set; }

    protected override void OnEnable() => World.ui.gui.Add(this);

    protected override void OnDisable()
    {
        World.ui.gui.Remove(this);
        Overlays.Of(World).Closed(this);
    }

    public void Open()
    {
        shown = true;
        Opening();
        Overlays.Of(World).Opened(this);
    }

    public void Close()
    {
        shown = false;
        Closing();
        Overlays.Of(World).Closed(this);
    }

    public void Toggle()
    {
        if (shown)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>What the panel resets as it opens.</summary>
    protected virtual void Opening()
    {
    }

    /// <summary>What the panel lets go of as it closes.</summary>
    protected virtual void Closing()
    {
    }

    public abstract void OnGUI(ImmediateGui gui);
}
