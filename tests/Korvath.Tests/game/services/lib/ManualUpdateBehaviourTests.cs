/*
 * Checks when ManualUpdateBehaviour calls OnManuelUpdate, using a subclass that counts the calls.
 * SetUpdate(true) makes one call at once and then one a frame, until SetUpdate(false) or disabling
 * the component ends it. Each test steps the host by a known number of frames and compares the
 * count.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

public sealed class ManualUpdateBehaviourTests
{
    private sealed class Counter : ManualUpdateBehaviour
    {
        public int Calls;

        public override void OnManuelUpdate() => Calls++;
    }

    [Fact]
    public void Switching_on_works_once_at_once_and_then_once_a_frame_and_again_changes_nothing()
    {
        using var host = EngineHost.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        host.StepFrames(3);
        Assert.Equal(0, counter.Calls);

        counter.SetUpdate(true);
        Assert.Equal(1, counter.Calls);
        // A repeated switch-on must not register twice: the four frames below add 4 and not 8, so
        // 1 + 4 = 5.
        counter.SetUpdate(true);
        Assert.Equal(1, counter.Calls);
        host.StepFrames(4);
        Assert.Equal(5, counter.Calls);

        counter.SetUpdate(false);
        counter.SetUpdate(false);
        host.StepFrames(3);
        Assert.Equal(5, counter.Calls);
    }

    [Fact]
    public void Disabling_switches_off_and_enabling_does_not_switch_back_on()
    {
        using var host = EngineHost.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        counter.SetUpdate(true);
        host.StepFrames(2);
        counter.enabled = false;
        Assert.False(counter.IsWorking);
        // The count is saved after disabling, so three frames without a change show that enabling
        // alone does not resume the updates.
        int calls = counter.Calls;
        counter.enabled = true;
        host.StepFrames(3);
        Assert.Equal(calls, counter.Calls);
        counter.SetUpdate(true);
        Assert.Equal(calls + 1, counter.Calls);
    }
}
