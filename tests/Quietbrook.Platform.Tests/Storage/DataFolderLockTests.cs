/*
 * Pins the exclusive hold on a data folder: TryTake gives null while an earlier holder is
 * undisposed, and disposing that holder lets the next call take the folder.
 */
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tests.Services;

namespace Quietbrook.Platform.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_taker_is_refused_while_the_first_holds_the_folder_and_served_once_it_lets_go()
    {
        using var dir = new TempDirectory();

        var first = DataFolderLock.TryTake(dir.path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(dir.path));
        first!.Dispose();

        using var again = DataFolderLock.TryTake(dir.path);
        Assert.NotNull(again);
    }
}
