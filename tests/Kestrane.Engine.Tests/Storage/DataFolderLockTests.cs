using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Tests.Storage;

/// <summary>
/// The kernel's lock conflicts between two opens of the file even within one process, so one test process can play
/// both copies. That the lock goes with a killed holder is shown with real processes in the desktop's start-up tests.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void While_the_folder_is_held_a_second_take_is_refused_naming_the_folder_and_once_released_it_is_taken()
    {
        var paths = new DataPaths(_folder.PathOf("home", "app"));

        DataFolderException refused;
        using (DataFolderLock.Take(paths))
        {
            refused = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(paths));
            Assert.Equal([paths.LockFile], Directory.GetFileSystemEntries(paths.Root)); // the root is made, nothing else
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(paths.LockFile));
            }
        }

        Assert.Equal((DataFolderProblem.InUse, paths.Root), (refused.Problem, refused.Path));
        DataFolderLock.Take(paths).Dispose();
    }

    [Fact]
    public void A_folder_where_the_lock_file_belongs_is_named_in_the_error()
    {
        var paths = new DataPaths(_folder.PathOf("app"));
        Directory.CreateDirectory(paths.LockFile);

        DataFolderException error = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(paths));

        Assert.Equal((DataFolderProblem.InTheWay, paths.LockFile), (error.Problem, error.Path));
    }
}
