using System.Diagnostics;
using Raylib_cs;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop;

/// <summary>
/// Picture-making harness: the pictures of every catalogue template, made afresh a number of
/// times as the cards ask for them (the cards' shape and size at the window's size), and read
/// back once a round so the driver has finished them; prints the cost of a picture and of all.
/// </summary>
internal static class BenchPictures
{
    public static int Run(Options options, int rounds)
    {
        using Host host = Host.Open(options, benchmark: true);
        host.game.LoadScene(BuildPanels.PreviewScene);
        host.game.Step();
        GameObject[] templates = (BuildController.static_buildings ?? []).OfType<GameObject>().ToArray();
        if (templates.Length == 0)
        {
            Console.Error.WriteLine("The catalogue is empty.");
            return 1;
        }
        float scale = Raylib.GetScreenHeight() / 720f;
        float shownHeight = 58f * scale, aspect = 116f / 58f;
        var each = new List<double>();
        var totals = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            Raylib.BeginDrawing();
            using var pictures = new TemplatePictures(host.renderer, double.PositiveInfinity);
            long start = Stopwatch.GetTimestamp();
            Raylib_cs.Texture2D last = default;
            foreach (GameObject t in templates)
            {
                long one = Stopwatch.GetTimestamp();
                pictures.Want(t, aspect, shownHeight, Tilepark.Engine.Color.white);
                pictures.TryGet(t, shownHeight, out last);
                each.Add(Stopwatch.GetElapsedTime(one).TotalMilliseconds);
            }
            // Reading one back waits for the driver to finish drawing them all.
            Image image = Raylib.LoadImageFromTexture(last);
            Raylib.UnloadImage(image);
            totals.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Raylib.EndDrawing();
        }
        each.Sort();
        Console.WriteLine($"bench-pictures: {templates.Length} templates x {rounds} rounds at {TemplatePictures.HeightFor(shownHeight)} px high: " +
                          $"median {each[each.Count / 2]:F2} ms a picture (p90 {each[(int)(each.Count * 0.9)]:F2}, first {totals[0]:F1} ms for all), " +
                          $"median {totals.Order().ElementAt(totals.Count / 2):F1} ms for all");
        FrameTimes.PrintFloor();
        return 0;
    }
}
