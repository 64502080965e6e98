using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Desktop;

/// <summary>Opens a 3D pass for the debug views, seen from the camera the player looks through.</summary>
internal static class DebugPass
{
    /// <summary>Starts the pass from the main camera (else the first active on-screen one); false when there is none.</summary>
    public static bool TryBegin(DesktopRenderer renderer)
    {
        var cam = RenderView.MainCamera;
        if (cam is null || !cam || !cam.isActiveAndEnabled || cam.targetTexture is not null)
        {
            cam = null;
            var cams = RenderView.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i] && cams[i].isActiveAndEnabled && cams[i].targetTexture is null)
                {
                    cam = cams[i];
                    break;
                }
        }
        if (cam is null)
            return false;
        var t = cam.transform;
        renderer.BeginWorld(t.position, t.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, WorldLighting.Default);
        return true;
    }
}
