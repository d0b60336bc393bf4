using Corvel.Core;
using Engine;
using Engine.UI;

namespace Game.Tests.Pools;

public sealed class MaterialPoolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Shader m_shader = new("Test/Pooled", "", "", new[] { "_fadeRange" });

    public void Dispose()
    {
        MaterialPool.s_materialPoolDictionary.Remove(m_shader);
        m_host.Dispose();
    }

    [Fact]
    public void A_released_material_comes_back_with_its_values_and_other_shaders_get_their_own()
    {
        var first = MaterialPool.Get(m_shader);
        first.SetFloat("_fadeRange", 3f);
        MaterialPool.Release(first);

        var again = MaterialPool.Get(m_shader);
        Assert.Same(first, again);
        Assert.Equal(3f, again.GetFloat("_fadeRange"));
        Assert.NotSame(first, MaterialPool.Get(m_shader));
        Assert.Same(BuiltinShaders.UIDefault, MaterialPool.Get(BuiltinShaders.UIDefault).Shader);
    }

    [Fact]
    public void Get_after_the_only_pooled_material_was_destroyed_returns_a_new_one()
    {
        var material = MaterialPool.Get(m_shader);
        MaterialPool.Release(material);
        EngineObject.DestroyImmediate(material);

        var fresh = MaterialPool.Get(m_shader);
        Assert.NotSame(material, fresh);
        Assert.False(fresh.IsDestroyed);
    }
}
