/*
 * Checks how renderers and materials share state: sharedMaterial is one object for all its users,
 * material gives a renderer its own copy, and a property block overrides values without touching
 * the material. The sharing tests start from TwoRenderersSharingOneMaterial, change renderer a and
 * then look at b and the shared material for side effects. The remaining tests cover the copy
 * constructor, shader lookup and property ids. Each test runs inside its own EngineHost, whose log
 * also serves to count warnings.
 */
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private static (MeshRenderer A, MeshRenderer B, Material Shared) TwoRenderersSharingOneMaterial()
    {
        // The name matters to callers: the per-renderer copy is expected to be called "stone
        // (Instance)".
        var shared = new Material(Shader.Find("Lit")!) { name = "stone" };
        var a = Primitives.Create(PrimitiveType.Cube, "a").GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "b").GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        return (a, b, shared);
    }

    [Fact]
    public void Editing_the_shared_material_changes_every_user()
    {
        var (a, b, shared) = TwoRenderersSharingOneMaterial();

        // The edit goes in through renderer a and is read back through the other two references,
        // so a hidden copy on either path would show.
        a.sharedMaterial!.color = Color.red;

        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.red, b.sharedMaterial!.color);
    }

    [Fact]
    public void The_first_read_of_material_makes_a_per_renderer_copy_and_later_reads_return_it()
    {
        var (a, b, shared) = TwoRenderersSharingOneMaterial();
        // Set before the first read of material, so that the copy has a value to carry over.
        shared.SetFloat("_RimMin", 0.5f);

        // Reading the property is what makes the copy and puts it on the renderer; from here on
        // a.sharedMaterial returns the copy too.
        var own = a.material;
        own.color = Color.green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("stone (Instance)", own.name);
        Assert.Equal(0.5f, own.GetFloat("_RimMin"));
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        a.sharedMaterial = shared; // sharing again drops the copy
        // This read makes a fresh copy from the shared material. A reference to the earlier copy
        // no longer affects the renderer.
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void A_property_block_overrides_only_the_renderer_it_is_set_on()
    {
        var (a, b, shared) = TwoRenderersSharingOneMaterial();
        int baseColor = Shader.PropertyToID("_BaseColor");
        var block = new MaterialPropertyBlock();
        block.SetColor(baseColor, Color.red);

        a.SetPropertyBlock(block);
        block.SetColor(baseColor, Color.blue); // the renderer took a copy

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor(baseColor));
        Assert.True(a.HasPropertyBlock());
        Assert.False(b.HasPropertyBlock());
        // The block still holds the red read from a. That it ends up empty shows that reading from
        // a renderer without a block clears the target instead of leaving old values in it.
        b.GetPropertyBlock(read);
        Assert.True(read.isEmpty);
        Assert.False(shared.HasColor(baseColor), "the shared material is untouched");
        Assert.Same(shared, a.sharedMaterial);

        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock());
    }

    [Fact]
    public void Material_copy_constructor_copies_properties_keywords_and_queue()
    {
        var m = new Material(Shader.Find("Rim")!);
        m.SetFloat("_RimPower", 3f);
        m.SetVector("_Dir", new Vector4(1, 2, 3, 4));
        m.mainTextureOffset = new Vector2(0.25f, 0.5f);
        m.EnableKeyword("GLOW");
        m.renderQueue = 3002;

        var copy = new Material(m);
        // Changed after the copy was made: 3 in the copy rather than 9 proves that it holds its
        // own values.
        m.SetFloat("_RimPower", 9f);

        Assert.Equal(3f, copy.GetFloat("_RimPower"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Dir"));
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.mainTextureOffset);
        Assert.True(copy.IsKeywordEnabled("GLOW"));
        Assert.Equal(3002, copy.renderQueue);
        // The shader itself is shared between the two materials, not duplicated.
        Assert.Same(m.shader, copy.shader);
    }

    [Fact]
    public void Shaders_are_found_by_their_built_in_names_only()
    {
        foreach (var name in Shader.BuiltInNames)
            Assert.Same(Shader.Find(name), Shader.Find(name));
        Assert.Equal(3000, Shader.Find("UI/Default")!.renderQueue);
        Assert.Equal(2000, new Material(Shader.Find("Lit")!).renderQueue);

        Assert.Null(Shader.Find("Custom/Water"));
        // The second lookup is deliberate: an unknown name gives null each time but is logged
        // once.
        Assert.Null(Shader.Find("Custom/Water"));
        Assert.Equal(1, _host.Log.Count("Custom/Water", LogLevel.Warning));
    }

    [Fact]
    public void Property_ids_are_stable_and_distinct()
    {
        // Ids are compared with each other and turned back into names, never with a fixed number,
        // so nothing here depends on how they are handed out.
        int a = Shader.PropertyToID("_BaseColor");
        Assert.Equal(a, Shader.PropertyToID("_BaseColor"));
        Assert.NotEqual(a, Shader.PropertyToID("_Color"));
        Assert.Equal("_BaseColor", Shader.PropertyName(a));
    }
}
