/*
 * Exercises the guards of Level1Layout from inside a scene builder, since the layout needs the
 * builder to exist. Exceptions are recorded in the lambda and kept in a local, and the assertions
 * follow once the host has been created and stepped.
 */
using System.Numerics;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Tests.content;

public sealed class Level1LayoutTests
{
    [Fact]
    public void A_scene_key_claimed_twice_stops_the_build_naming_both_owners()
    {
        // Stays null if the builder does not run or nothing is thrown, and the IsType check then
        // fails.
        Exception? thrown = null;
        using var host = EngineHost.Create(new EngineOptions
        {
            Scenes = [new SceneDefinition("keys", b =>
            {
                var layout = new Level1Layout(b, 20f);
                layout.ClaimKey("campfire", "the campfire zone");
                layout.ClaimKey("stage1_door", "the first stage door");
                // Just the repeated key is recorded; the two different keys above must be
                // accepted, or their exception leaves the builder.
                thrown = Record.Exception(() => layout.ClaimKey("campfire", "the shop zone"));
            })],
        });
        host.Step();

        var clash = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("'campfire'", clash.Message);
        Assert.Contains("the campfire zone", clash.Message);
        Assert.Contains("the shop zone", clash.Message);
    }

    [Fact]
    public void Baking_makes_the_ground_walkable_and_refuses_areas_afterwards()
    {
        Exception? late = null;
        using var host = EngineHost.Create(new EngineOptions
        {
            Scenes = [new SceneDefinition("bake", b =>
            {
                var layout = new Level1Layout(b, 20f);
                layout.Bake();
                late = Record.Exception(() => layout.AddObstacle(new Bounds(Vector3.Zero, Vector3.One)));
            })],
        });
        host.Step();

        Assert.IsType<InvalidOperationException>(late);
        // Looks for walkable ground within one unit of the point, with -1 admitting all area
        // types.
        Assert.True(Korvath.Engine.Navigation.NavMesh.SamplePosition(new Vector3(3f, 0f, 3f), out _, 1f, -1));
    }
}
