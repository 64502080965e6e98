namespace Korvath.Engine;

/// <summary>
/// Points of the frame at which engine modules run. The numbers follow the frame loop of
/// <see cref="EngineHost.Step"/>.
/// </summary>
[Flags]
public enum EnginePhase
{
    None = 0,
    /// <summary>Step 2: platform events done, input snapshot taken.</summary>
    Input = 1 << 0,
    /// <summary>Step 5: inside each fixed step, after FixedUpdate: the physics world advances and dispatches contacts.</summary>
    PhysicsStep = 1 << 1,
    /// <summary>Step 6: UI pointer events and input-field typing.</summary>
    UIEvents = 1 << 2,
    /// <summary>Step 10: tweens.</summary>
    Tweens = 1 << 3,
    /// <summary>Step 11: animators, then aim constraints.</summary>
    Animation = 1 << 4,
    /// <summary>Step 12: navigation agents and carving.</summary>
    Navigation = 1 << 5,
    /// <summary>Step 14: particles, trails, 3D audio gains, canvas layout and text.</summary>
    PostLateUpdate = 1 << 6,
    /// <summary>Step 15: drawing (desktop) and screenshots.</summary>
    Render = 1 << 7,
    /// <summary>Step 18: per-frame input flags cleared.</summary>
    EndOfFrame = 1 << 8,
}

/// <summary>
/// A module of the engine that takes part in the frame loop (physics, navigation, tweens, UI, audio...).
/// Systems are created by the host from <see cref="EngineSystemAttribute"/> types of the engine assembly
/// (plus <see cref="EngineOptions.Systems"/>), run in ascending <see cref="EngineSystemAttribute.Order"/>
/// within a phase, and reset their statics in <see cref="Shutdown"/> so the next host starts clean.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Phases this system runs in.</summary>
    EnginePhase Phases { get; }

    /// <summary>Called once when the host is created, before any scene loads.</summary>
    void Initialize(EngineHost host);

    /// <summary>Runs the system's work for one phase.</summary>
    void Run(EnginePhase phase);

    /// <summary>Quit sequence: after OnApplicationQuit and Application.quitting, before objects are destroyed.</summary>
    void OnQuit();

    /// <summary>Host disposal: drop every static the system holds.</summary>
    void Shutdown();
}

/// <summary>Marks an <see cref="IEngineSystem"/> the host creates on its own.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EngineSystemAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Convenience base: override only what the system needs.</summary>
public abstract class EngineSystemBase : IEngineSystem
{
    public abstract EnginePhase Phases { get; }

    public virtual void Initialize(EngineHost host)
    {
    }

    public abstract void Run(EnginePhase phase);

    public virtual void OnQuit()
    {
    }

    public virtual void Shutdown()
    {
    }
}
