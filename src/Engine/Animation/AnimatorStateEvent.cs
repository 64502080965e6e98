namespace Korvath.Engine.Animation;

/// <summary>
/// An animation event bound to a state: at <see cref="time"/> (normalised, 0..1 of a pass) the method
/// <see cref="functionName"/> is called on every behaviour of the animator's object. The receiver may take no
/// argument, an <see cref="AnimationEvent"/>, a string, an int, a float or an object.
/// </summary>
public sealed class AnimatorStateEvent
{
    private object?[]? _stringArgs;
    private object?[]? _intArgs;
    private object?[]? _floatArgs;
    private object?[]? _objectArgs;
    private object?[]? _eventArgs;

    public AnimatorStateEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? throw new ArgumentNullException(nameof(functionName));
    }

    public float time { get; }

    public string functionName { get; }

    public string? stringParameter { get; init; }

    public int intParameter { get; init; }

    public float floatParameter { get; init; }

    public object? objectReferenceParameter { get; init; }

    // Argument arrays are built once per event so firing it does not allocate (boxing included).
    internal object?[] StringArgs => _stringArgs ??= [stringParameter];

    internal object?[] IntArgs => _intArgs ??= [intParameter];

    internal object?[] FloatArgs => _floatArgs ??= [floatParameter];

    internal object?[] ObjectArgs => _objectArgs ??= [objectReferenceParameter];

    internal object?[] EventArgs => _eventArgs ??= [new AnimationEvent(this)];
}

/// <summary>What a receiver taking an animation-event argument gets.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(AnimatorStateEvent source)
    {
        time = source.time;
        functionName = source.functionName;
        stringParameter = source.stringParameter ?? string.Empty;
        intParameter = source.intParameter;
        floatParameter = source.floatParameter;
        objectReferenceParameter = source.objectReferenceParameter;
    }

    public float time { get; }

    public string functionName { get; }

    public string stringParameter { get; }

    public int intParameter { get; }

    public float floatParameter { get; }

    public object? objectReferenceParameter { get; }
}
