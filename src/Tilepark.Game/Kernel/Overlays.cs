using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>A full panel over the scene (settings, help, statistics) that the back key closes.</summary>
public interface IOverlay
{
    void Open();

    void Close();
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
