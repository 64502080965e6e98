/*
 * Guards the boundary between the engine and the desktop backend by inspecting the built
 * assemblies instead of running them. Reflection gives the engine's name and the assemblies that
 * may see its internals; a metadata reader lists the backend's calls into the engine.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Korvath.Engine.Desktop.Tests;

public sealed class ProjectSmokeTests
{
    [Fact]
    public void Engine_assembly_is_reachable_from_the_desktop_tests()
    {
        Assert.Equal("Korvath.Engine", typeof(Korvath.Engine.EngineHost).Assembly.GetName().Name);
    }

    [Fact]
    public void The_backend_reads_the_engine_through_its_public_view_only()
    {
        // Sorted by ordinal, so the comparison does not depend on the order in which the
        // attributes are returned.
        var friends = typeof(Korvath.Engine.EngineHost).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName).Order(StringComparer.Ordinal);

        Assert.Equal(["Korvath.Engine.Bench", "Korvath.Engine.Tests"], friends);
    }
    /// <summary>
    /// The backend finds what to draw through RenderView alone: it never asks the engine for the main camera, looks
    /// objects up or walks the scenes itself.
    /// </summary>
    [Fact]
    public void The_backend_reads_the_scene_only_through_RenderView()
    {
        // Reading the compiled file catches a forbidden call even in backend code that no test
        // executes.
        using var stream = File.OpenRead(typeof(DesktopHost).Assembly.Location);
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        var reads = new SortedSet<string>(StringComparer.Ordinal);
        foreach (MemberReferenceHandle handle in md.MemberReferences)
        {
            MemberReference member = md.GetMemberReference(handle);
            // Only members referenced directly on a named outside type are examined; those on
            // constructed generic types have another kind of parent.
            if (member.Parent.Kind != HandleKind.TypeReference)
                continue;
            TypeReference parent = md.GetTypeReference((TypeReferenceHandle)member.Parent);
            string type = md.GetString(parent.Namespace) + "." + md.GetString(parent.Name);
            string name = md.GetString(member.Name);
            // Property reads appear as get_ methods in metadata. The or belongs to the pattern and
            // binds tighter than &&, so both camera getters are tied to the Camera type and the
            // Find prefix applies to both object types. Any SceneManager member counts.
            bool sceneRead = (type == "Korvath.Engine.Cameras.Camera" && name is "get_main" or "get_allCameras")
                || type == "Korvath.Engine.Scenes.SceneManager"
                || (type is "Korvath.Engine.EngineObject" or "Korvath.Engine.GameObject" && name.StartsWith("Find", StringComparison.Ordinal));
            if (sceneRead)
                reads.Add(type + "." + name);
        }
        Assert.Empty(reads);
    }
}
