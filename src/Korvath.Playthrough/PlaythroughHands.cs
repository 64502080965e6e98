using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace Korvath.Playthrough;

/// <summary>
/// The bot's thumbs: everything it does goes through the engine's raw input, as a player's touches would. One
/// finger holds the "Movement" stick (pressed on the stick's area and dragged from there); a tap presses and
/// lifts a finger on the centre of a button on the next frame. The stick finger lifts for a tap.
/// </summary>
public sealed class PlaythroughHands
{
    public const string StickName = "Movement";

    private const int StickFinger = 1;
    private const int TapFinger = 0;

    private readonly InputDriver _input;
    private readonly Vector3[] _corners = new Vector3[4];
    private bool _stickHeld;
    private Vector2 _stickCentre;
    private Vector2 _lastStick;
    private bool _tapDown;
    private int _heldFrames;
    private readonly List<RaycastResult> _hits = [];

    public PlaythroughHands(InputDriver input) => _input = input;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>A tap is half done (pressed this frame, lifted the next).</summary>
    public bool Busy => _tapDown;

    /// <summary>Called once per frame before the engine steps: lifts a tap pressed the frame before.</summary>
    public void BeginFrame()
    {
        if (_tapDown)
        {
            _input.ReleaseTouch(TapFinger);
            _tapDown = false;
        }
    }

    /// <summary>
    /// Holds the stick towards <paramref name="world"/> (a flat direction in the world, length 0-1), turned into
    /// the camera's frame as the player sees the screen.
    /// </summary>
    public void Steer(Vector3 world)
    {
        var stick = ToStick(world);
        if (stick.LengthSquared() < 1e-4f)
        {
            Release();
            return;
        }
        if (Joysticks.Get(StickName) is not { } joystick)
            return;
        // The stick let go of the finger (it was switched off for a camera shot, a popup): lift and press again.
        if (_stickHeld && !joystick.IsHeld && _heldFrames > 2)
            Release();
        if (_stickHeld)
            _heldFrames++;
        if (!_stickHeld)
        {
            // The lower middle of the screen: the stick's area, clear of the HUD's buttons.
            _stickCentre = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
            _input.PressTouch(StickFinger, _stickCentre);
            _stickHeld = true;
            _heldFrames = 0;
            _lastStick = new Vector2(float.NaN);
            // The press lands first; the drag follows on the next frame, as a thumb's would.
            return;
        }
        if (Vector2.DistanceSquared(stick, _lastStick) < 1e-4f)
            return;
        _lastStick = stick;
        _input.MoveTouch(StickFinger, _stickCentre + stick * joystick.radius);
    }

    /// <summary>Lifts the stick finger.</summary>
    public void Release()
    {
        if (!_stickHeld)
            return;
        _input.ReleaseTouch(StickFinger);
        _stickHeld = false;
    }

    /// <summary>The object the last tap landed on, when it was not the button aimed at (another screen lay above it).</summary>
    public string? LastTapBlockedBy { get; private set; }

    /// <summary>
    /// Taps <paramref name="target"/> (the stick finger lifts first): its centre, or where a player would tap when
    /// something lies over the centre (a banner over the lower edge), the first spot of the button that shows.
    /// </summary>
    public void Tap(RectTransform target)
    {
        Release();
        target.GetWorldCorners(_corners);
        Vector2 min = new(_corners[0].X, _corners[0].Y), max = new(_corners[2].X, _corners[2].Y);
        Vector2 spot = (min + max) * 0.5f;
        LastTapBlockedBy = null;
        if (EventSystem.current is { } events)
        {
            string? blocker = null;
            bool found = false;
            foreach (Vector2 share in TapSpots)
            {
                Vector2 at = min + (max - min) * share;
                _hits.Clear();
                events.RaycastAll(new PointerEventData(TapFinger) { position = at }, _hits);
                if (_hits.Count > 0 && _hits[0].gameObject is { } top && !top.transform.IsChildOf(target.transform))
                {
                    blocker ??= top.name;
                    continue;
                }
                spot = at;
                found = true;
                break;
            }
            if (!found)
                LastTapBlockedBy = blocker;
        }
        _input.PressTouch(TapFinger, spot);
        _tapDown = true;
        Taps++;
    }

    /// <summary>Where on a button to tap, as shares of its rectangle: the centre first, then its upper part, then the rest.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly Vector2[] TapSpots =
    [
        new(0.5f, 0.5f), new(0.5f, 0.8f), new(0.25f, 0.8f), new(0.75f, 0.8f), new(0.5f, 0.95f),
        new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.2f), new(0.1f, 0.9f), new(0.9f, 0.9f),
    ];

    /// <summary>The stick deflection that walks the player along <paramref name="world"/> under the main camera.</summary>
    private static Vector2 ToStick(Vector3 world)
    {
        world.Y = 0f;
        float length = world.Length();
        if (length < 1e-4f)
            return Vector2.Zero;
        Camera? camera = Camera.main;
        Vector3 forward = camera ? camera!.transform.forward : Vector3.UnitZ;
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var stick = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
        return stick.Length() > 1f ? Vector2.Normalize(stick) : stick;
    }
}
