/*
 * Checks that a ConsentStore creates its database file with read and write permission for the
 * owner and none for group or others.
 */
using System.Runtime.Versioning;

namespace Kestrane.ConsentReceiver.Tests;

public sealed class ConsentStoreTests
{
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_new_record_file_is_readable_by_its_owner_only()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kestrane-consent-store-{Guid.NewGuid():N}", "records.db");
        try
        {
            // The constructor alone must create the file.
            _ = new ConsentStore(path);

            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
