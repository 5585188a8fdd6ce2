namespace Tilepark.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => path = Directory.CreateTempSubdirectory("tilepark-test-").FullName;

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    /// <summary>File names in the folder, sorted.</summary>
    public string[] Names() => Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
