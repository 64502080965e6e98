/*
 * Checks how save file paths are put together: folder, then V and the version, then the type name.
 * The folder comes from the replaceable SaveFolder.FolderName delegate, which is static and so
 * must be put back after use.
 */
using OlvoStudio.SaveFiles;

namespace Korvath.Tests.framework.SaveFiles;

public sealed class IdleFilesTests
{
    /// <summary>
    /// The version is written as it is, without padding or a range check, so -1 gives V-1 and 12
    /// gives V12.
    /// </summary>
    [Theory]
    [InlineData(IdleFiles.Type.Offers, 1, "Olvo/V1_Offers")]
    [InlineData(IdleFiles.Type.Inventory, 0, "Olvo/V0_Inventory")]
    [InlineData(IdleFiles.Type.Others, -1, "Olvo/V-1_Others")]
    [InlineData(IdleFiles.Type.Buildings, 12, "Olvo/V12_Buildings")]
    public void File_paths_follow_the_versioned_naming(IdleFiles.Type type, int version, string expected)
    {
        Assert.Equal(expected, IdleFiles.GetFilePathBy(type, version));
    }

    [Fact]
    public void The_default_version_is_one_and_the_folder_comes_from_the_settings_seam()
    {
        Assert.Equal("Olvo/V1_Characters", IdleFiles.GetFilePathBy(IdleFiles.Type.Characters));
        try
        {
            SaveFolder.FolderName = () => "Custom";
            Assert.Equal("Custom/V1_Inventory", IdleFiles.GetFilePathBy(IdleFiles.Type.Inventory));
            Assert.Equal("Custom/PersistData", SaveFolder.AppendFilePath("PersistData"));
        }
        finally
        {
            // Null brings back the default folder, as the last assertion shows; finally keeps a
            // failed test from leaving Custom behind.
            SaveFolder.FolderName = null!;
        }
        Assert.Equal("Olvo", SaveFolder.Current);
    }
}
