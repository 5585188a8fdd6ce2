using Tilepark.Engine;

namespace Tilepark.Game.Comforts;

/// <summary>A full panel over the scene (settings, help, statistics) that the back key closes.</summary>
public interface IOverlay
{
    void Close();
}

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

/// <summary>The overlays open in a world; at most one at a time, so the back key always knows what to close.</summary>
public sealed class Overlays
{
    private IOverlay? _open;

    public static Overlays Of(World world) => world.Service<Overlays>();

    public IOverlay? open => _open;

    public bool anyOpen => _open != null;

    /// <summary>Makes this overlay the open one; the one open before is closed.</summary>
    public void Opened(IOverlay overlay)
    {
        if (_open != null && _open != overlay)
        {
            IOverlay before = _open;
            _open = null;
            before.Close();
        }
        _open = overlay;
    }

    public void Closed(IOverlay overlay)
    {
        if (_open == overlay)
        {
            _open = null;
        }
    }

    /// <summary>Closes whatever is open; true when something was.</summary>
    public bool CloseOpen()
    {
        if (_open == null)
        {
            return false;
        }
        IOverlay o = _open;
        _open = null;
        o.Close();
        return true;
    }
}
