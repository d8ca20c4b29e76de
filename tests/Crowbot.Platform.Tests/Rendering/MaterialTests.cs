/*
 * Checks how materials store values by property name, copy them and answer for missing names, and
 * how textures handle pixels and bad sizes. The named shortcuts, such as mainTextureOffset, must
 * read and write the same slot as the matching string property.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Copy_has_the_same_values_and_changes_independently()
    {
        var tex = new Texture2D(2, 2);
        var original = new Material(ShaderKind.Lit, Color.red) { name = "Paint", blendMode = BlendMode.Transparent, doubleSided = true };
        original.mainTexture = tex;
        original.SetTextureOffset("_BumpMap", new Vector2(0.25f, 0.5f));
        original.SetFloat("_Glossiness", 0.7f);

        var copy = new Material(original);
        Assert.Equal(Color.red, copy.color);
        // The texture is shared by reference; copying a material does not duplicate its pixels.
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.GetTextureOffset("_BumpMap"));
        Assert.Equal(0.7f, copy.GetFloat("_Glossiness"));
        Assert.Equal(BlendMode.Transparent, copy.blendMode);
        Assert.True(copy.doubleSided);
        Assert.Equal("Paint", copy.name);

        copy.color = Color.blue;
        // Offsets are held per property name, so this would leak into the original if both
        // materials shared one collection.
        copy.SetTextureOffset("_BumpMap", Vector2.One);
        Assert.Equal(Color.red, original.color);
        Assert.Equal(new Vector2(0.25f, 0.5f), original.GetTextureOffset("_BumpMap"));
        // Name and values may match, but each material needs its own Id to be told apart.
        Assert.NotEqual(original.Id, copy.Id);
    }

    [Fact]
    public void Texture_offsets_and_scales_are_per_property()
    {
        var m = new Material();
        m.SetTextureOffset("_MainTex", new Vector2(0.1f, 0.2f));
        m.SetTextureOffset("_BumpMap", new Vector2(0.3f, 0.4f));
        m.SetTextureScale("_BumpMap", new Vector2(2f, 2f));
        Assert.Equal(new Vector2(0.1f, 0.2f), m.mainTextureOffset);
        Assert.Equal(new Vector2(0.3f, 0.4f), m.GetTextureOffset("_BumpMap"));
        Assert.Equal(Vector2.One, m.mainTextureScale);
        Assert.Equal(new Vector2(2f, 2f), m.GetTextureScale("_BumpMap"));
        // The reverse direction of the check above: a write through the shortcut must be readable
        // under "_MainTex".
        m.mainTextureOffset = new Vector2(0f, 0.9f);
        Assert.Equal(new Vector2(0f, 0.9f), m.GetTextureOffset("_MainTex"));
        // Assigning a texture keeps the offset already set on that property.
        m.SetTexture("_BumpMap", new Texture2D(1, 1));
        Assert.Equal(new Vector2(0.3f, 0.4f), m.GetTextureOffset("_BumpMap"));
    }

    [Fact]
    public void Missing_properties_read_as_defaults()
    {
        var m = new Material();
        Assert.Equal(Color.clear, m.GetColor("_Nope"));
        Assert.Null(m.GetTexture("_Nope"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Nope"));
        // Scale defaults to one where offset defaults to zero, since a zero scale would collapse
        // the texture to a single point.
        Assert.Equal(Vector2.One, m.GetTextureScale("_Nope"));
        Assert.Equal(0f, m.GetFloat("_Nope"));
        // Asked after the reads above, so it also shows that reading a missing property does not
        // create it.
        Assert.False(m.HasProperty("_Nope"));
        Assert.True(m.HasProperty("_Color"));
        Assert.Equal(Color.white, m.color);
        // Has no assertion: a null name passes if the call does not throw.
        m.SetColor(null!, Color.red);
    }

    [Fact]
    public void Sky_material_has_tint_and_ground_colour()
    {
        var sky = new Material(ShaderKind.Skybox);
        Assert.True(sky.HasProperty("_SkyTint"));
        Assert.True(sky.HasProperty("_GroundColor"));
        sky.SetColor("_SkyTint", Color.black);
        Assert.Equal(Color.black, sky.GetColor("_SkyTint"));
    }

    [Fact]
    public void Texture_pixels_round_trip_and_bad_input_is_refused()
    {
        var t = new Texture2D(3, 2);
        Assert.Equal(Color.white, t.GetPixel(1, 1));
        t.SetPixel(2, 1, new Color(1f, 0f, 0.5f, 1f));
        Color c = t.GetPixel(2, 1);
        Assert.Equal(1f, c.r);
        // A range rather than equality, as 0.5 has no exact 8-bit value: 128 / 255 is about 0.502.
        Assert.InRange(c.b, 0.49f, 0.51f);
        t.SetPixel(10, 10, Color.black);                    // ignored, not thrown
        // A 3 by 2 texture needs six colours, so five must be refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        int v = t.Version;
        t.Apply();
        // No pixel is written between the two reads, so Apply alone has to change the version.
        Assert.NotEqual(v, t.Version);
    }
}
