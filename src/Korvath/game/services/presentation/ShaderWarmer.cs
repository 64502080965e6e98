using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Warms a shader by drawing a unit quad with it once on a temporary object, which is then removed.</summary>
public static class ShaderWarmer
{
    public const string TempObjectName = "TempObject";

    public static void WarmShader(Shader shader)
    {
        var material = new Material(shader);
        var mesh = new Mesh
        {
            vertices = [new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var go = new GameObject(TempObjectName);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        // The engine's backends draw whatever is registered; one frame of the object is the warm-up.
        ShaderWarmup.WarmupAll();
        EngineObject.Destroy(material);
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(go);
    }
}
