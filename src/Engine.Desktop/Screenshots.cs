using System.Globalization;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>
/// Screenshot requests (F12, the command line, game code through the host) captured at the end of the frame's
/// drawing, after the overlays and before the buffer swap, so the PNG shows exactly the presented frame. It is the
/// window's <see cref="IScreenCapture"/>, so <see cref="ScreenCapture.CaptureScreenshot"/> lands here too.
/// </summary>
public sealed class Screenshots : IScreenCapture
{
    private string? _pending;

    /// <summary>Path of the last file written, null before the first.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The path the next capture writes, null when none is asked for.</summary>
    public string? PendingPath => _pending;

    /// <summary>Asks for a PNG of the current frame at <paramref name="path"/>.</summary>
    public void Request(string path) => _pending = path;

    /// <summary>A fresh file name under <c>&lt;data&gt;/screenshots/</c>, stamped with the wall clock.</summary>
    public static string DefaultPath(string dataDirectory) =>
        Path.Combine(dataDirectory, ScreenCapture.FolderName, "korvath-" + Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");

    /// <summary>Writes the pending screenshot, if any. Call after all drawing of the frame, before EndDrawing.</summary>
    public void CaptureIfPending()
    {
        if (_pending is null)
            return;
        string path = _pending;
        _pending = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot: cannot create the folder for {path} ({e.Message}).");
            return;
        }
        // Flush what is batched so the read-back sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            LastPath = path;
            Log.Info($"Screenshot: saved {path}.");
        }
        else
        {
            Log.Error($"Screenshot: could not write {path}.");
        }
    }
}
