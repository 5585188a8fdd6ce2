using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game.Comforts;

namespace Tilepark.Desktop;

/// <summary>The open park's picture for the list of parks: the park as the cameras drew it (no interface), made small, written into the park's folder.</summary>
internal static class ParkPicture
{
    /// <summary>Writes the picture when the game asked for one; a failure is one log line, never thrown.</summary>
    public static void SaveDue(World world)
    {
        if (Screenshots.Of(world).TakeParkPicture() is not { } path)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        // Raylib picks the format by the name's ending, so the name being written still ends in .png.
        string writing = path + ".writing.png";
        try
        {
            int width = Screenshots.ParkPictureWidth;
            int height = Math.Max(1, (int)Math.Round((double)width * image.Height / Math.Max(1, image.Width)));
            Raylib.ImageResize(ref image, width, height);
            if (!Raylib.ExportImage(image, writing))
            {
                world.log.Warning($"Could not write the park's picture to '{path}'.");
                return;
            }
            // One rename: a list read while the picture is written shows the old one or the new one.
            File.Move(writing, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.log.Warning($"Could not write the park's picture to '{path}': {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
