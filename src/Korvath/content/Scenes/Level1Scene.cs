using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first area as it stands: the ground, a few lit shapes to read depth by, the sun, the player's start
/// point and the camera rig (a brain on the main camera following a virtual camera), plus the game's scene
/// services and screens (<c>Level1Scene.Services.cs</c>). The other Level1 builders share a
/// <see cref="Level1Layout"/>, and the navigation mesh is baked after all of them.
/// </summary>
public static partial class Level1Scene
{
    public const string PlayerStartPointName = "PlayerStartPoint";

    /// <summary>Side of the square ground, in metres.</summary>
    public const float GroundSize = 120f;

    public static void Build(SceneBuilder scene)
    {
        GameObject sun = scene.Create("Directional Light");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        GameObject ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(GroundSize, 1f, GroundSize);
        Tint(ground, new Color(0.36f, 0.5f, 0.3f, 1f));

        Transform crate = Shape(PrimitiveType.Cube, "Crate", new Vector3(6f, 1f, 8f), new Vector3(2f, 2f, 2f), new Color(0.62f, 0.45f, 0.27f, 1f));
        Transform pillar = Shape(PrimitiveType.Cylinder, "Pillar", new Vector3(-7f, 1.5f, 10f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.6f, 0.6f, 0.64f, 1f));
        Transform boulder = Shape(PrimitiveType.Sphere, "Boulder", new Vector3(-4f, 1f, -6f), new Vector3(2f, 2f, 2f), new Color(0.5f, 0.48f, 0.45f, 1f));
        Transform marker = Shape(PrimitiveType.Capsule, "Marker", new Vector3(0f, 1f, 0f), Vector3.One, new Color(0.95f, 0.74f, 0.25f, 1f));

        GameObject start = scene.Create(PlayerStartPointName);
        start.transform.position = Vector3.Zero;

        GameObject cameraObject = scene.Create("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraBrain>();

        GameObject follow = scene.Create("FollowCamera");
        var virtualCamera = follow.AddComponent<VirtualCamera>();
        virtualCamera.Follow = start.transform;
        virtualCamera.LookAt = start.transform;
        virtualCamera.FollowOffset = new Vector3(0f, 14f, -12f);

        var layout = new Level1Layout(scene, GroundSize);
        layout.Solids.AddRange([marker, crate, boulder, pillar]);

        BuildServices(scene, cameraObject.GetComponent<Camera>()!, [marker, crate, boulder, pillar]);
        Level1LeaderBoard.Build(scene);
        Level1Cast.Build(layout, cameraObject, virtualCamera);
        Level1Base.Build(layout);
        Level1Tutorial.Build(layout);
        Level1Enemies.Build(layout);
        Level1Offers.Build(layout);
        Level1Meta.Build(layout);
        Level1Range.Build(layout);
        Level1Invasion.Build(layout);
        Level1Nature.Build(layout);
        Level1Shops.Build(layout);
        Level1Showcase.Build(layout);
        Level1Presentation.Build(layout);
        Level1Tutorial.LateTargets(layout);
        Level1Screens.Build(layout);

        // Every builder has placed its solids and areas: the walkable ground is baked last.
        layout.Bake();
    }

    private static Transform Shape(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        Tint(go, color);
        return go.transform;
    }

    private static void Tint(GameObject go, Color color) => Props.Tint(go, color);
}
