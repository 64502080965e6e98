namespace Korvath.Engine.Cameras;

/// <summary>
/// Drives the real camera on its object from the virtual cameras, in LateUpdate at order 1000 (code that
/// moves targets runs before it; code reading the final pose uses <see cref="ExecutionOrder.AfterCamera"/>).
/// On a switch of the live shot it blends from whatever it showed at that moment (possibly mid-blend) over
/// <see cref="DefaultBlend"/> as set at the moment of the switch; a time of 0 cuts. Impulses shake the output.
/// </summary>
[ExecutionOrder(ExecutionOrder.CameraBrain)]
public sealed class CameraBrain : Behaviour
{
    internal static readonly List<CameraBrain> Brains = new(2);

    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend and damp on unscaled time (keeps running while the game is paused).</summary>
    public bool IgnoreTimeScale;

    [NotCloned] private Camera? _camera;
    [NotCloned] private bool _hasOutput;
    [NotCloned] private CameraState _output;
    [NotCloned] private CameraState _from;
    [NotCloned] private float _blendElapsed;
    [NotCloned] private float _blendDuration;
    [NotCloned] private CameraBlendStyle _blendStyle;

    /// <summary>The live virtual camera (null when none is active).</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => ActiveCamera is not null && _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>The camera this brain drives (the one on its object).</summary>
    public Camera? OutputCamera => _camera is { } c && c ? c : (_camera = GetComponent<Camera>());

    /// <summary>The pose and lens written to the camera last frame, before impulses.</summary>
    public CameraState CurrentState => _output;

    protected internal override void OnEnable()
    {
        if (!Brains.Contains(this))
            Brains.Add(this);
    }

    protected internal override void OnDisable() => Brains.Remove(this);

    protected internal override void LateUpdate() => ManualUpdate();

    /// <summary>Runs one brain update now (normally LateUpdate does it).</summary>
    public void ManualUpdate()
    {
        float dt = IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float now = IgnoreTimeScale ? Time.unscaledTime : Time.time;
        TargetGroup.UpdateAll();
        var live = VirtualCamera.Live;
        for (int i = 0; i < live.Count; i++)
            live[i].UpdateState(dt, now);

        var chosen = VirtualCamera.ChooseLive();
        if (!ReferenceEquals(chosen, ActiveCamera))
        {
            if (chosen is not null && _hasOutput && ActiveCamera is not null && DefaultBlend.Time > 0f && DefaultBlend.Style != CameraBlendStyle.Cut)
            {
                _from = _output;
                _blendElapsed = 0f;
                _blendDuration = DefaultBlend.Time;
                _blendStyle = DefaultBlend.Style;
            }
            else
            {
                EndBlend();
            }
            ActiveCamera = chosen;
        }
        else if (_blendDuration > 0f)
        {
            _blendElapsed += dt;
        }
        if (chosen is null)
            return; // nothing live: the camera keeps its last pose

        var target = chosen.State;
        if (_blendDuration > 0f)
        {
            if (_blendElapsed >= _blendDuration)
                EndBlend();
            else
                target = CameraState.Lerp(_from, target, CameraBlendDefinition.Evaluate(_blendStyle, _blendElapsed / _blendDuration));
        }
        _output = target;
        _hasOutput = true;

        var shake = CameraImpulse.Offset(IgnoreTimeScale);
        var t = transform;
        t.SetPositionAndRotation(target.Position + shake, target.Rotation);
        if (OutputCamera is { } cam)
            cam.fieldOfView = target.FieldOfView;
    }

    private void EndBlend()
    {
        _blendElapsed = 0f;
        _blendDuration = 0f;
    }

    internal static void ResetStatics() => Brains.Clear();
}
