/*
 * Pins down which material object a renderer hands out and which one an edit reaches. The
 * sharedMaterial and sharedMaterials properties return the assigned objects themselves, while
 * reading material or materials puts a copy owned by that renderer into the slot. Each test opens
 * a HeadlessHost, builds renderers mostly through SceneKit, and compares references and values on
 * both sides. After the copy is made sharedMaterial returns it too, so checks on the shared object
 * must come before the first read of material.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class RendererMaterialTests
{
    [Fact]
    public void Material_is_a_private_copy_and_shared_material_is_not()
    {
        using var host = new HeadlessHost();
        var paint = new Material(ShaderKind.Lit, Color.red) { name = "Paint" };
        MeshRenderer a = SceneKit.Box(Vector3.Zero, paint);
        MeshRenderer b = SceneKit.Box(Vector3.One, paint);
        Assert.Same(paint, a.sharedMaterial);

        // The read itself makes the copy and writes it into a's slot; b was given the same paint
        // and keeps it.
        Material own = a.material!;
        Assert.NotSame(paint, own);
        Assert.Same(own, a.material);              // made once
        Assert.Same(own, a.sharedMaterial);        // the slot now holds the copy
        own.color = Color.blue;
        Assert.Equal(Color.red, paint.color);
        Assert.Same(paint, b.sharedMaterial);

        b.sharedMaterial!.color = Color.green;     // editing the shared one edits the asset
        Assert.Equal(Color.green, paint.color);
        Assert.Equal(Color.blue, a.material!.color);
    }

    [Fact]
    public void Material_slots_are_replaced_in_order_and_materials_copies_every_slot()
    {
        using var host = new HeadlessHost();
        var m0 = new Material { name = "a" };
        var m1 = new Material { name = "b" };
        MeshRenderer r = SceneKit.Box(Vector3.Zero, new Material());
        var given = new[] { m0, m1 };
        r.sharedMaterials = given;
        given[0] = null!;                         // the renderer keeps its own array
        Assert.Equal(2, r.materialCount);
        Assert.Same(m0, r.sharedMaterials[0]);
        Assert.Same(m1, r.sharedMaterials[1]);

        // Reading materials copies both slots and stores the copies, so the later read of material
        // finds slot 0 already owned and returns that object without copying again.
        Material?[] own = r.materials;
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Same(own[1], r.sharedMaterials[1]);
        Assert.Same(own[0], r.material);
    }

    [Fact]
    public void Texture_offsets_set_through_the_renderer_touch_only_its_copy()
    {
        using var host = new HeadlessHost();
        var water = new Material { name = "Water" };
        water.SetTexture("_BumpMap", new Texture2D(2, 2));
        MeshRenderer r = SceneKit.Box(Vector3.Zero, water);
        r.material!.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.5f));
        r.material!.SetTextureOffset("_BumpMap", new Vector2(0.25f, 0.25f));
        // This overwrites the (0.5, 0.5) set under "_MainTex", since both names reach the same
        // offset. The "_BumpMap" offset is kept apart and stays at (0.25, 0.25).
        r.material!.mainTextureOffset = new Vector2(0f, 0.1f);
        Assert.Equal(new Vector2(0f, 0.1f), r.material!.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.25f), r.material!.GetTextureOffset("_BumpMap"));
        Assert.Equal(Vector2.Zero, water.mainTextureOffset);
        Assert.Equal(Vector2.Zero, water.GetTextureOffset("_BumpMap"));
    }

    [Fact]
    public void Instantiated_renderers_share_materials_until_one_asks_for_its_own()
    {
        using var host = new HeadlessHost();
        var paint = new Material(ShaderKind.Lit, Color.red);
        MeshRenderer original = SceneKit.Box(Vector3.Zero, paint);
        // Instantiating a component brings its whole object along: the copy has a MeshFilter of
        // its own that points to the same mesh.
        MeshRenderer copy = EngineObject.Instantiate(original);
        Assert.Same(paint, copy.sharedMaterial);
        Assert.Same(original.GetComponent<MeshFilter>()!.sharedMesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
        copy.material!.color = Color.blue;
        Assert.Equal(Color.red, original.sharedMaterial!.color);
        SceneKit.Camera(new Vector3(0f, 0f, -10f));
        // Visibility is worked out during a frame; the copy at the origin lies 10 units ahead of
        // the camera.
        host.RunFrames(1);
        Assert.True(copy.isVisible);
    }

    [Fact]
    public void A_renderer_without_slots_gets_a_default_material_on_request()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        Assert.Null(r.sharedMaterial);
        // Unlike sharedMaterial, which just reports the missing slot as null, this read creates a
        // slot, so the count is 1 afterwards.
        Assert.NotNull(r.material);
        Assert.Equal(1, r.materialCount);
    }
}
