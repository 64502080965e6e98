using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Boat;

/// <summary>
/// A pad that fills while the player stands on it: its ring grows to full over <see cref="fillSeconds"/> of
/// game time and shrinks back at the same pace once the player steps off. When full it raises
/// <see cref="onFillComplete"/> once and starts empty again; the next fill needs the player to step on anew.
/// </summary>
public class ReSpawnerFill : Behaviour
{
    public float fillSeconds = 2f;

    /// <summary>The ring that shows the fill, scaled in x and z from nothing to its built size.</summary>
    public Transform? fillRing;

    /// <summary>Raised when the fill completes.</summary>
    public Action? onFillComplete;

    private Vector3 _fullScale = Vector3.One;
    private float _progress;
    private bool _inside;
    private bool _spent;

    /// <summary>How full the pad is, 0 to 1.</summary>
    public float Progress => _progress;

    protected override void Awake()
    {
        if (fillRing)
            _fullScale = fillRing!.localScale;
        Show();
    }

    protected override void OnDisable()
    {
        _inside = false;
        _spent = false;
        _progress = 0f;
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTrigger.IsPlayer(other))
            _inside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerTrigger.IsPlayer(other))
            return;
        _inside = false;
        _spent = false;
    }

    protected override void Update()
    {
        bool filling = _inside && !_spent && MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && !player.isDead;
        if (!filling && _progress <= 0f)
            return;
        float step = Time.deltaTime / MathF.Max(0.01f, fillSeconds);
        _progress = Math.Clamp(_progress + (filling ? step : -step), 0f, 1f);
        if (_progress >= 1f)
        {
            _progress = 0f;
            _spent = true;
            Show();
            onFillComplete?.Invoke();
            return;
        }
        Show();
    }

    private void Show()
    {
        if (fillRing)
            fillRing!.localScale = new Vector3(_fullScale.X * _progress, _fullScale.Y, _fullScale.Z * _progress);
    }
}
