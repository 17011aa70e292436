/*
 * Checks that a MaterialPropertyBlock overrides a float for a single renderer, and that materials
 * and meshes named in scene data resolve to the shared built-in objects. The first test follows
 * one value, _Fill, as it is set, copied, read back and cleared.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void A_bar_shows_the_fill_its_property_block_gives_it()
    {
        using var t = new TestEngine();
        MeshRenderer bar = t.Create("bar").AddComponent<MeshRenderer>();
        bar.Mesh = Primitives.Bar;
        bar.Material = Material.Bar;
        // With no block set, the value read is 1, and clearing the block later must bring it back.
        Assert.Equal(1f, bar.GetFloat("_Fill"));

        var block = new MaterialPropertyBlock();
        bar.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetFloat("_Fill", 0.25f);
        bar.SetPropertyBlock(block);
        Assert.Equal(0.25f, bar.GetFloat("_Fill"));

        // The renderer keeps a copy: changing the caller's block afterwards changes nothing until it is set again.
        block.SetFloat("_Fill", 0.9f);
        Assert.Equal(0.25f, bar.GetFloat("_Fill"));
        var read = new MaterialPropertyBlock();
        read.SetFloat("_Other", 3);
        // Reading replaces what the block held before, so _Other disappears rather than being
        // merged with _Fill.
        bar.GetPropertyBlock(read);
        Assert.Equal(0.25f, read.GetFloat("_Fill"));
        Assert.False(read.HasFloat("_Other"));

        bar.SetPropertyBlock(null);
        Assert.Equal(1f, bar.GetFloat("_Fill"));
    }

    [Fact]
    public void Materials_load_by_resource_path_from_content()
    {
        using var c = new ContentFixture().Scene("s", """
            [ { "name": "bar", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/bar", "Material": "material/bar", "Color": "#FF0000" } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        MeshRenderer r = t.Scene.Find("bar")!.GetComponent<MeshRenderer>()!;
        // Same, not Equal: the resource path must lead to the one shared instance, not to a copy.
        Assert.Same(Material.Bar, r.Material);
        Assert.Same(Primitives.Bar, r.Mesh);
    }
}
