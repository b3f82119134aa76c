/*
 * Checks the two ways to vary how a renderer looks. A property block lays values over the material
 * for one renderer and leaves the material shared, while reading Material gives the renderer a
 * copy of its own. Setting or copying a block takes over its content and not the object, so the
 * caller may go on using it.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class MaterialAndPropertyBlockTests
{
    [Fact]
    public void PropertyBlocksKeepOneSharedMaterial()
    {
        using var host = new HeadlessHost();
        var material = new Material(Shader.Voxel);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = material;
        b.SharedMaterial = material;

        var block = new MaterialPropertyBlock();
        // Fills the caller's block with what the renderer has, so that setting it back does not
        // lose earlier values.
        a.GetPropertyBlock(block);
        block.SetFloat("_HitPointRate", 0.25f);
        a.SetPropertyBlock(block);
        block.SetFloat("_HitPointRate", 0.75f); // the renderer keeps its own copy

        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(0.25f, a.PropertyBlock.GetFloat("_HitPointRate"));
        Assert.False(b.HasPropertyBlock);
        // Neither the other renderer nor the material may see the value set on a.
        Assert.False(material.HasProperty("_HitPointRate"));
    }

    [Fact]
    public void MaterialAccessMakesAPrivateCopy()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Lit) { Color = Color.Red };
        var renderer = new GameObject("A").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;

        // Reading Material makes the copy and puts it in SharedMaterial, so blue lands on the copy
        // and the shared material stays red.
        renderer.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, renderer.SharedMaterial!.Color);
        Assert.NotSame(shared, renderer.SharedMaterial);
    }

    [Fact]
    public void ChangingTheBlockBumpsThePropertyVersion()
    {
        using var host = new HeadlessHost();
        var renderer = new GameObject("A").AddComponent<MeshRenderer>();
        var before = renderer.PropertyVersion;
        var block = new MaterialPropertyBlock();
        block.SetVector("_VoxelUV", new Vector4(0.5f, 0.5f, 0f, 0f));
        renderer.SetPropertyBlock(block);
        // A changed number is enough; the test does not ask for a certain step.
        Assert.NotEqual(before, renderer.PropertyVersion);
    }

    [Fact]
    public void ACopyTakesEveryKindOfValueAndDropsWhatTheSourceLacks()
    {
        var full = new MaterialPropertyBlock();
        full.SetFloat("_F", 0.5f);
        full.SetVector("_V", new Vector4(1f, 2f, 3f, 4f));
        full.SetColor("_C", Color.Red);
        var onlyFloat = new MaterialPropertyBlock();
        onlyFloat.SetFloat("_G", 2f);

        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(full);
        Assert.Equal(0.5f, copy.GetFloat("_F"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector("_V"));
        Assert.True(copy.TryGetColor("_C", out var color) && color == Color.Red);

        // Copying replaces and does not merge, so values from the first copy must not linger in a
        // block that is used again.
        copy.CopyFrom(onlyFloat);
        Assert.False(copy.HasProperty("_F") || copy.HasProperty("_V") || copy.HasProperty("_C"));
        Assert.Equal(2f, copy.GetFloat("_G"));
        Assert.False(copy.TryGetVector("_V", out _));

        copy.CopyFrom(new MaterialPropertyBlock());
        Assert.True(copy.IsEmpty);
        Assert.Empty(copy.Floats);
    }
}
