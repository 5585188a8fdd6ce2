using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>Draws the UI widgets over the 3D view.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Fonts _fonts;

    public UiRenderer(Fonts fonts) => _fonts = fonts;

    public void Draw(World world)
    {
    }

    public void Dispose()
    {
    }
}
