using Korvath.Engine;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.Managers;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_managers_and_a_shown_popup_allocate_nothing()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        UiFixture.Rect("stick", canvas, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<OnScreenJoystick>();
        _ = InputManager.Instance;
        _ = SoundManager.Instance;
        _ = MusicManager.Instance;
        new GameObject("debug").AddComponent<SamplePopupKey>();
        SceneLoadedEvent.Raise();
        host.Input.KeyDown(KeyCode.F5);
        host.Step();
        host.Input.KeyUp(KeyCode.F5);
        host.StepFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
