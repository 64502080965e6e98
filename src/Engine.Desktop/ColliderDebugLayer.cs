using Korvath.Engine.Rendering;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// F2: every collider in the physics world as a wire box, sphere or capsule, drawn through the scene so shapes
/// inside meshes stay visible. Triggers are green, colliders on a rigid body orange, static ones cyan.
/// </summary>
internal sealed class ColliderDebugLayer(Func<bool> shown) : IDesktopLayer
{
    private static readonly Color TriggerColor = new(80, 230, 110, 255);
    private static readonly Color BodyColor = new(255, 160, 40, 255);
    private static readonly Color StaticColor = new(70, 200, 235, 255);

    private readonly List<ColliderOutline> _outlines = new(256);

    /// <summary>The outlines of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<ColliderOutline> Outlines => _outlines;

    /// <summary>Reads the colliders currently in the physics world (disabled and inactive ones are not).</summary>
    public void Collect() => RenderView.GetColliderOutlines(_outlines);

    public void DrawWorld(DesktopRenderer renderer)
    {
        if (!shown())
            return;
        Collect();
        if (_outlines.Count == 0 || !DebugPass.TryBegin(renderer))
            return;
        renderer.SetDepthTest(false);
        for (int i = 0; i < _outlines.Count; i++)
        {
            var o = _outlines[i];
            var color = o.IsTrigger ? TriggerColor : o.HasBody ? BodyColor : StaticColor;
            switch (o.Kind)
            {
                case ColliderOutlineKind.Box:
                    renderer.DrawWireBox(o.Center, o.Rotation, o.HalfExtents, color);
                    break;
                case ColliderOutlineKind.Sphere:
                    renderer.DrawWireSphere(o.Center, o.Radius, color);
                    break;
                default:
                    renderer.DrawWireCapsule(o.SegmentStart, o.SegmentEnd, o.Radius, color);
                    break;
            }
        }
        renderer.SetDepthTest(true);
        renderer.EndWorld();
    }

    public void DrawScreen(DesktopRenderer renderer)
    {
    }
}
