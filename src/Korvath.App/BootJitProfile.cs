using System.Runtime;

namespace Korvath.App;

/// <summary>
/// The start's compiled-code profile. The precompiled images cannot hold the generic code the game instantiates over
/// its own value types and the library types it closes (a few thousand methods in a boot), so the runtime compiles
/// those as they are first called, most of them on the window thread while the boot's frames and the level load run.
/// With a profile recorded by an earlier start, the runtime compiles them on a background core ahead of their first
/// call instead. The profile lives in the data folder's "cache" subfolder and is rewritten at every normal exit;
/// the first start after an install (or a full reset) simply records it.
/// </summary>
internal static class BootJitProfile
{
    public const string FolderName = "cache";
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataFolder)
    {
        try
        {
            string folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No writable data folder: the start compiles as it goes, as without a profile.
        }
    }
}
