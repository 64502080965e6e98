/*
 * Checks that a host runs the attributed static hooks and resets of its hook assemblies, both at
 * creation and on StartOver. The private hooks append to the static Ran list, and the tests
 * compare that list with the expected sequence. Since the list outlives each host, it is cleared
 * around every measured stretch.
 */
using Korvath.Engine.Scenes;

namespace Korvath.Engine.Tests.Core;

public sealed class StartupHookTests
{
    private static readonly List<string> Ran = [];

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, order: 1)]
    private static void BeforeLate() => Ran.Add("before:late");

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    private static void BeforeZ() => Ran.Add("before:Z");

    /// <summary>
    /// Declared after BeforeZ yet expected before it, so names decide between equal orders. By name
    /// alone BeforeLate would come between the two; its order of 1 puts it last.
    /// </summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    private static void BeforeA() => Ran.Add("before:A");

    /// <summary>
    /// Without a load type the hook waits for the scene, so it shows up only after the first step.
    /// </summary>
    [RuntimeInitialize]
    private static void AfterScene() => Ran.Add("after");

    /// <summary>
    /// A method with a parameter is not run as a hook: "never" is in none of the expected lists.
    /// </summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    private static void TakesAnArgument(int _) => Ran.Add("never");

    /// <summary>The hooks are found once per process; every host still runs them, in order, at its own start.</summary>
    [Fact]
    public void Every_host_runs_its_hook_assemblies_hooks_by_load_type_order_and_name()
    {
        for (int host = 0; host < 2; host++)
        {
            Ran.Clear();
            using var h = EngineHost.Create(new EngineOptions
            {
                HookAssemblies = [typeof(StartupHookTests).Assembly],
                Scenes = [new SceneDefinition("hooks", _ => { })],
            });
            Assert.Equal(["before:A", "before:Z", "before:late"], Ran);
            h.Step(0.02f);
            Assert.Equal(["before:A", "before:Z", "before:late", "after"], Ran);
        }
        EngineHost.PrepareStartupHooks(typeof(StartupHookTests).Assembly); // already scanned: nothing to do
        Ran.Clear();
    }

    [StaticReset]
    private static void NoteReset() => Ran.Add("reset");

    [Fact]
    public void Starting_over_resets_the_hook_assemblies_statics_and_runs_the_before_hooks_again_and_the_after_hook_once_more()
    {
        using var h = EngineHost.Create(new EngineOptions
        {
            HookAssemblies = [typeof(StartupHookTests).Assembly],
            Scenes = [new SceneDefinition("hooks", _ => { })],
        });
        h.Step(0.02f);
        Ran.Clear();

        h.StartOver();
        // Resets come before the hooks, and both run inside StartOver, before any frame.
        Assert.Equal(["reset", "before:A", "before:Z", "before:late"], Ran);
        SceneManager.LoadScene(0);
        h.Step(0.02f);
        // A second frame shows that the after hook does not run again.
        h.Step(0.02f);
        Assert.Equal(["reset", "before:A", "before:Z", "before:late", "after"], Ran);
        Ran.Clear();
    }
}
