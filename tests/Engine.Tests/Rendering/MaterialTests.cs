/*
 * Material and QualityLevels are tested as plain objects, with no host or scene. The material
 * tests cover the independence of a clone and the values read from unset properties, and the last
 * test covers how quality settings are kept in range.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_clone_changes_alone()
    {
        var shared = new Material("Body", Color.Red);
        shared.SetFloat("_Glow", 0.5f);
        shared.SetColor("_Tint", Color.Blue);
        shared.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.25f, 0));

        var own = shared.Clone();
        own.SetColor(Material.EmissionColorProperty, Color.White);
        // Colour is set under BaseColorProperty and read back under ColorProperty below, so both
        // names must lead to the same value.
        own.SetColor(Material.BaseColorProperty, Color.Green);
        own.SetFloat("_Glow", 2f);
        own.SetColor("_Tint", Color.Yellow);
        own.MainTextureOffset = new Vector2(0.75f, 0.5f);

        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Black, shared.EmissionColor);
        Assert.Equal(0.5f, shared.GetFloat("_Glow"));
        Assert.Equal(Color.Blue, shared.GetColor("_Tint"));
        Assert.Equal(new Vector2(0.25f, 0), shared.MainTextureOffset);

        Assert.Equal(Color.Green, own.GetColor(Material.ColorProperty));
        Assert.Equal(Color.White, own.EmissionColor);
        Assert.Equal(2f, own.GetFloat("_Glow"));
        Assert.Equal(new Vector2(0.75f, 0.5f), own.GetTextureOffset(Material.MainTextureProperty));
    }

    [Fact]
    public void Unset_properties_read_as_nothing()
    {
        var m = new Material();
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        // An unset scale reads as one, where zero would collapse the texture coordinates.
        Assert.Equal(Vector2.One, m.GetTextureScale("_Missing"));
        Assert.False(m.HasProperty("_Missing"));
        Assert.True(m.HasProperty(Material.EmissionColorProperty));
        Assert.False(m.IsTransparent);
        // Transparency follows the colour's alpha, with no separate switch to set.
        m.Color = Color.White.WithAlpha(0.5f);
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void Quality_levels_clamp_the_index_and_set_the_render_scale()
    {
        var q = new QualityLevels();
        Assert.Equal(2, q.CurrentIndex);
        // No level has index -1, so the 0 seen below can only have come from the event.
        int changed = -1;
        q.Changed += i => changed = i;
        q.SetQualityLevel(-3);
        Assert.Equal(0, changed);
        Assert.False(q.ShadowsEnabled);
        Assert.Equal(q.Levels[0].RenderScale, q.RenderScale);
        // The scale is capped at 1, so 5 is stored as 1 and not refused.
        q.RenderScale = 5f;
        Assert.Equal(1f, q.RenderScale);
        // 99 is clamped to the last index, 2. The level still changes when expensive changes are
        // declined.
        q.SetQualityLevel(99, applyExpensiveChanges: false);
        Assert.Equal(2, q.CurrentIndex);
        Assert.True(q.EffectsEnabled);
    }
}
