using System.Runtime;
using Korvath.Engine.Desktop;
using Korvath.Playthrough;

namespace Korvath.App;

/// <summary>
/// The compiled-code profile the build ships next to the game (<see cref="ShippedProfile"/>), which a data folder
/// without a profile of its own starts from (<see cref="StartupJitProfile"/>): recorded by a headless boot of the same
/// build, so a first start after an install or a full reset compiles the boot's generic code on a background core
/// too instead of on the window thread.
/// </summary>
internal static class BootJitProfile
{
    /// <summary>The command-line flag of the build's recording run.</summary>
    public const string RecordFlag = "--record-start-profile";

    /// <summary>Frames of the recording's headless run: the boot and the level's first seconds.</summary>
    private const int RecordFrames = 600;

    /// <summary>The profile the build ships with the game, next to its assemblies.</summary>
    public static string ShippedProfile => Path.Combine(AppContext.BaseDirectory, StartupJitProfile.FileName);

    /// <summary>
    /// Records the profile the build ships (<paramref name="file"/>): a headless boot on a fresh data folder, the bot
    /// playing the level's first seconds. 0 when the run went.
    /// </summary>
    public static int Record(string file)
    {
        string full = Path.GetFullPath(file);
        string data = Path.Combine(Path.GetTempPath(), "korvath-start-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (File.Exists(full))
                File.Delete(full); // recorded anew, not played back into itself
            ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(full)!);
            ProfileOptimization.StartProfile(Path.GetFileName(full));
            PlaythroughRun.Run(new PlaythroughOptions { DataDirectory = data, MaxFrames = RecordFrames, Restarts = false });
            // A null name stops the recording, which writes it out now.
            ProfileOptimization.StartProfile(null);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("No start profile recorded: " + e.Message);
            return 1;
        }
        finally
        {
            try
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind costs nothing.
            }
        }
    }
}
