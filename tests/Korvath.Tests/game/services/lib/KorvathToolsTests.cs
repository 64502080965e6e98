/*
 * Exercises tools that change live engine objects: keeping a UI rectangle on screen, swapping an
 * animator's controller, merging box meshes and taking a still copy of a skinned mesh. Each test
 * creates its EngineHost first, builds the objects it needs, calls the tool and reads the result
 * back from the components or the log. Expected numbers follow from the sizes and positions set up
 * beforehand.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;

namespace Korvath.Tests.game.services.lib;

public sealed class KorvathToolsTests
{
    /// <summary>
    /// The canvas centre reads as 540, 960. Half of the 300 unit rectangle plus the margin of 50
    /// makes 200, so the centre may shift at most 540 - 200 = 340 sideways and 960 - 200 = 760 up
    /// or down. The last row is already inside and must not move.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f, -340f, 0f)]
    [InlineData(500f, 0f, 340f, 0f)]
    [InlineData(0f, 900f, 0f, 760f)]
    [InlineData(100f, -50f, 100f, -50f)]
    public void A_rectangle_is_moved_inside_the_screen_less_its_margin(float x, float y, float expectedX, float expectedY)
    {
        using var host = EngineHost.Create();
        RectTransform rect = UiFixture.Rect("tooltip", UiFixture.Canvas(), new Vector2(x, y), new Vector2(300f, 300f));
        rect.ClampToScreen(50f);
        Vector2 centre = UiFixture.Center(rect);
        Assert.Equal(540f + expectedX, centre.X, 2);
        Assert.Equal(960f + expectedY, centre.Y, 2);
    }

    [Fact]
    public void A_new_controller_keeps_the_values_of_same_named_parameters_but_not_triggers()
    {
        using var host = EngineHost.Create();
        var old = new AnimatorController("old");
        old.AddParameter("Speed", AnimatorControllerParameterType.Float);
        old.AddParameter("Weapon", AnimatorControllerParameterType.Int);
        old.AddParameter("Armed", AnimatorControllerParameterType.Bool);
        old.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        // Only the old controller has this parameter, so it must be absent after the swap.
        old.AddParameter("Gone", AnimatorControllerParameterType.Float);
        old.AddState("Idle");
        var next = new AnimatorController("next");
        next.AddParameter("Speed", AnimatorControllerParameterType.Float);
        next.AddParameter("Weapon", AnimatorControllerParameterType.Int);
        next.AddParameter("Armed", AnimatorControllerParameterType.Bool);
        next.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        next.AddState("Idle");
        var animator = new GameObject("rig").AddComponent<Animator>();
        animator.runtimeAnimatorController = old;
        // Values are written while the old controller is attached; they are what the transfer has
        // to carry over.
        animator.SetFloat("Speed", 3.5f);
        animator.SetInteger("Weapon", 4);
        animator.SetBool("Armed", true);
        animator.SetTrigger("Shoot");

        AnimatorUtility.TransferController(animator, next);

        Assert.Same(next, animator.runtimeAnimatorController);
        Assert.Equal(3.5f, animator.GetFloat("Speed"));
        Assert.Equal(4, animator.GetInteger("Weapon"));
        Assert.True(animator.GetBool("Armed"));
        Assert.False(animator.GetBool("Shoot"));
        // The trigger exists on the new controller, so the false read above means that its set
        // state was dropped, not that the parameter is missing.
        Assert.True(AnimatorUtility.HasParameterOfType(animator, "Shoot", AnimatorControllerParameterType.Trigger));
        Assert.False(AnimatorUtility.HasParameterOfType(animator, "Gone", AnimatorControllerParameterType.Float));
    }

    [Fact]
    public void A_missing_animator_or_controller_is_only_a_warning()
    {
        using var host = EngineHost.Create();
        // A null animator must lead to a logged warning and a normal return; an exception would
        // fail the test.
        AnimatorUtility.TransferController(null, new AnimatorController());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Animator or new Animator Controller is null.");
    }

    [Fact]
    public void Merging_boxes_makes_one_mesh_and_switches_the_originals_off()
    {
        using var host = EngineHost.Create();
        GameObject a = Primitives.Create(PrimitiveType.Cube, "a");
        GameObject b = Primitives.Create(PrimitiveType.Cube, "b");
        b.transform.position = new Vector3(3f, 0f, 0f);
        int cubeVertices = a.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount;
        var merger = new GameObject("merger").AddComponent<ColliderMerger>();
        merger.boxesToMerge = [a, b];

        GameObject combined = merger.Merge();

        Assert.Equal("CombinedMesh", combined.name);
        Mesh mesh = combined.GetComponent<MeshFilter>()!.sharedMesh!;
        // Vertices are joined without welding, so the count is exactly double.
        Assert.Equal(2 * cubeVertices, mesh.vertexCount);
        // Cube b sits at x = 3 and reaches half a unit further, so 3.5 shows that its position was
        // baked into the mesh.
        Assert.Equal(3.5f, mesh.bounds.max.X, 3);
        Assert.False(a.activeSelf);
        Assert.False(b.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void A_snapshot_is_a_static_copy_of_the_posed_mesh_at_the_renderer_pose()
    {
        using var host = EngineHost.Create();
        var body = new GameObject("body");
        body.transform.position = new Vector3(1f, 2f, 3f);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = Mesh.Primitive(PrimitiveType.Capsule);
        var shooter = body.AddComponent<AnimationSnapShotter>();
        shooter.skinnedMeshRenderer = skinned;
        shooter.material = new Material(Shader.Find("Lit")!);

        GameObject snap = shooter.Snap()!;

        Assert.Equal("snap", snap.name);
        Assert.Equal(new Vector3(1f, 2f, 3f), snap.transform.position);
        Assert.Equal(skinned.sharedMesh.vertexCount, snap.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Material drawn = snap.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The snapshot draws with a material instance of its own, not the one assigned to the
        // shooter.
        Assert.NotSame(shooter.material, drawn);
    }
}
