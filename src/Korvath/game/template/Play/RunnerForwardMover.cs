using _Game.Scripts.UI;
using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>
/// The track's leader (tagged "Follower"): runs forward along its own facing while the level runs, stops at
/// its end, and shows how far it got on the level HUD's progress bar.
/// </summary>
public class RunnerForwardMover : Behaviour
{
    /// <summary>Forward distance, in metres from the start, where the leader stops.</summary>
    public float trackLength = 100f;

    /// <summary>The movement tuning; the shipped one when unset.</summary>
    public RunnerSettings? settings;

    private RunnerSettings? _shipped;

    private RunnerSettings Tuning => settings ?? (_shipped ??= RunnerSettings.Current);
    private float _travelled;
    private GamePanel? _hud;

    /// <summary>Share of the track run so far.</summary>
    public float Progress => trackLength > 0f ? _travelled / trackLength : 1f;

    protected override void Start() => _hud = FindFirstObjectByType<GamePanel>(true);

    protected override void Update()
    {
        if (_travelled >= trackLength || !LevelGate.IsStarted())
            return;
        float step = MathF.Min(Tuning.forwardSpeed * Time.deltaTime, trackLength - _travelled);
        _travelled += step;
        transform.localPosition += transform.forward * step;
        if (_hud != null)
            _hud.UpdateProgressBar(Progress);
    }
}
