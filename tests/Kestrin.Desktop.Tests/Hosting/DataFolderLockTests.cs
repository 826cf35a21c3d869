/*
 * Checks that a data folder can be held by one lock at a time and that separate folders do not
 * affect each other. TryAcquire returns a held lock or null, and disposing the lock frees the
 * folder.
 */
using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Hosting;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondCopyOnTheSameFolderWaitsUntilTheFirstLetsGo()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-lock-").FullName;
        try
        {
            using (var first = DataFolderLock.TryAcquire(folder))
            {
                Assert.NotNull(first);
                Assert.True(first.Held);
                // The attempt gives null at once; it neither waits nor throws while the first lock
                // is held.
                Assert.Null(DataFolderLock.TryAcquire(folder));
            }
            // The using ends with the try block, so the lock is released before finally deletes
            // the folder.
            using var second = DataFolderLock.TryAcquire(folder);
            Assert.NotNull(second);
            Assert.True(second.Held);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void CopiesOnDifferentFoldersDoNotWaitForEachOther()
    {
        var a = Directory.CreateTempSubdirectory("kestrin-lock-").FullName;
        var b = Directory.CreateTempSubdirectory("kestrin-lock-").FullName;
        try
        {
            using var first = DataFolderLock.TryAcquire(a);
            using var second = DataFolderLock.TryAcquire(b);
            Assert.True(first.Held && second.Held);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
