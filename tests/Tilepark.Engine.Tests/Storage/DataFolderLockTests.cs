namespace Tilepark.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        string data = Path.Combine(_folder.path, "park");
        DataFolderLock first = DataFolderLock.Acquire(data);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(data));
        Assert.Equal($"The data folder '{data}' is in use by another copy of the game.", refused.Message);

        first.Dispose();
        using DataFolderLock second = DataFolderLock.Acquire(data);
        Assert.Equal(Path.Combine(data, DataFolderLock.DefaultFileName), second.path);
        Assert.Equal([DataFolderLock.DefaultFileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void AFolderThatIsAFileOrSitsUnderOneCannotBeUsed()
    {
        string file = _folder.File("a-file");
        File.WriteAllText(file, "x");

        var isFile = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(file));
        Assert.Contains("it is a file", isFile.Message, StringComparison.Ordinal);
        var under = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(Path.Combine(file, "park")));
        Assert.Contains("cannot be made", under.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', under.Message);
    }
}
