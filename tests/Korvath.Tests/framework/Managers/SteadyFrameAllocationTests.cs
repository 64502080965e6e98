using Korvath.Engine;
using Korvath.Testing;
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

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 600);

        Assert.True(steady.Bytes == 0, "600 steady frames: " + steady);
    }
}
