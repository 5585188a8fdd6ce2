using System.Globalization;
using Tilepark.Engine;

namespace Tilepark.SaveLoop;

/// <summary>
/// Saves generation after generation of a park whose every value can be checked against its
/// generation number, the way the game does: values changed, a flush each frame, now and then
/// a save that waits. It never stops by itself; the test kills it.
/// </summary>
public static class Program
{
    public const int TextKeys = 24;
    public const int IntKeys = 8;

    /// <summary>The text key k holds in generation gen: long enough that a write takes a while.</summary>
    public static string Text(int gen, int k) => string.Create(CultureInfo.InvariantCulture, $"{gen}:{k}:") + new string((char)('a' + k % 26), 3000);

    public static int Int(int gen, int k) => unchecked(gen * 31 + k);

    public static int Main(string[] args)
    {
        string folder = args[0];
        using DataFolderLock held = DataFolderLock.Acquire(folder);
        using var store = new FileSettingsStore(folder, new Log(), new SystemClock());
        int gen = store.GetInt("generation");
        Console.WriteLine("ready");
        while (true)
        {
            gen++;
            for (int k = 0; k < TextKeys; k++)
            {
                int g = gen, key = k;
                if (k % 2 == 0)
                {
                    store.SetStringLater("t" + k, () => Text(g, key));
                }
                else
                {
                    store.SetString("t" + k, Text(gen, k));
                }
            }
            for (int k = 0; k < IntKeys; k++)
            {
                store.SetInt("i" + k, Int(gen, k));
            }
            store.SetInt("generation", gen);
            if (gen % 7 == 0)
            {
                store.Save();
            }
            else
            {
                store.FlushIfDirty();
            }
            Thread.Sleep(1);
        }
    }
}
