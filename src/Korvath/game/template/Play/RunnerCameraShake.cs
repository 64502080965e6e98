using Korvath.Engine;
using Korvath.Engine.Cameras;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Play;

/// <summary>Shakes the virtual camera on its object: the noise gains start where they are set and fall linearly to 0.</summary>
public sealed class RunnerCameraShake : Singleton<RunnerCameraShake>
{
    private VirtualCamera? _camera;
    private float _shakeTimer;
    private float _shakeTimerTotal;
    private float _startingIntensity;
    private float _startingFrequency;

    public float ShakeTimer => _shakeTimer;

    protected override void Awake()
    {
        base.Awake();
        _camera = GetComponent<VirtualCamera>();
    }

    /// <summary>Sets both noise gains and runs them down to 0 over <paramref name="duration"/> seconds (a new shake restarts from full).</summary>
    public void ShakeCamera(float intensity, float frequency, float duration)
    {
        if (_camera == null)
            return;
        _camera.AmplitudeGain = intensity;
        _camera.FrequencyGain = frequency;
        _startingIntensity = intensity;
        _startingFrequency = frequency;
        _shakeTimer = duration;
        _shakeTimerTotal = duration;
    }

    protected override void Update()
    {
        if (_shakeTimer <= 0f || _camera == null)
            return;
        _shakeTimer -= Time.deltaTime;
        float left = _shakeTimerTotal > 0f ? 1f - Math.Clamp(1f - _shakeTimer / _shakeTimerTotal, 0f, 1f) : 0f;
        _camera.AmplitudeGain = _startingIntensity * left;
        _camera.FrequencyGain = _startingFrequency * left;
    }
}
