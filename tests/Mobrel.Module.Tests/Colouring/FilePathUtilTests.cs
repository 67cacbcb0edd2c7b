/*
 * Checks the save path against the real working directory, so the accepting test has a folder to
 * clean up, while the refusing one expects only an exception.
 */
using Mobrel.Module.Colouring;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>The storage-path utility off Android: a relative "MOBREL" folder in the working directory.</summary>
public sealed class FilePathUtilTests
{
    [Fact]
    public void OffAndroidTheSavePathIsInsideARelativeMobrelFolderWhichIsMade()
    {
        Assert.Equal("", FilePathUtil.GetAndroidInternalFilesDir());
        // Read before the first GetImageSavePath call, which makes the folder; read later it would
        // be true every time and the cleanup would never run.
        bool existed = Directory.Exists(FilePathUtil.FOLDER_NAME);
        try
        {
            Assert.Equal(Path.Combine("MOBREL", "temp.jpg"), FilePathUtil.GetImageSavePath(FilePathUtil.FILE_NAME));
            Assert.True(Directory.Exists("MOBREL"));
            Assert.Equal(Path.Combine("MOBREL", "page 1#.jpg"), FilePathUtil.GetImageSavePath("page 1#.jpg"));
        }
        finally
        {
            // Not recursive, so a folder that holds files makes this throw instead of losing them.
            if (!existed && Directory.Exists(FilePathUtil.FOLDER_NAME)) Directory.Delete(FilePathUtil.FOLDER_NAME);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape.jpg")]
    [InlineData("sub/dir.jpg")]
    [InlineData("/etc/passwd")]
    public void ANameThatIsNotOnePlainFileNameIsRefused(string name)
    {
        // Throws matches the exact type, so a subclass such as ArgumentNullException would fail
        // too.
        Assert.Throws<ArgumentException>(() => FilePathUtil.GetImageSavePath(name));
    }
}
