namespace LittleFixes.Engine.Tests.Storage;

/// <summary>A data folder held by one holder at a time, let go on release; a folder that takes no files is left unheld.</summary>
public sealed class FolderLockTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_held_folder_is_refused_to_a_second_holder_until_the_first_lets_go()
    {
        var first = FolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        Assert.False(first!.Unheld);
        Assert.True(File.Exists(_folder.File(FolderLock.FileName)));

        Assert.Null(FolderLock.TryTake(_folder.Path));

        first.Dispose();
        first.Dispose(); // twice is harmless
        using var second = FolderLock.TryTake(_folder.Path);
        Assert.NotNull(second);
        Assert.False(second!.Unheld);
    }

    [Fact]
    public void A_folder_that_is_not_there_gives_an_unheld_lock_and_stops_nobody()
    {
        string missing = _folder.File("gone");

        using var a = FolderLock.TryTake(missing);
        using var b = FolderLock.TryTake(missing);

        Assert.True(a!.Unheld);
        Assert.True(b!.Unheld);
    }
}
