/*
 * Checks that MaterialPool keeps released materials per shader, hands them out again unchanged and
 * passes over destroyed ones.
 */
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
        // The dictionary is static and outlives the test, so this shader's entry is taken out by
        // hand.
        MaterialPool.s_materialPoolDictionary.Remove(m_shader);
        m_host.Dispose();
    }

    [Fact]
    public void AReleasedMaterialComesBackWithItsValuesAndOtherShadersGetTheirOwn()
    {
        var first = MaterialPool.Get(m_shader);
        // Release does not reset properties: the 3 set here is still there on reuse, so a borrower
        // must set the values it depends on.
        first.SetFloat("_fadeRange", 3f);
        MaterialPool.Release(first);

        var again = MaterialPool.Get(m_shader);
        Assert.Same(first, again);
        Assert.Equal(3f, again.GetFloat("_fadeRange"));
        Assert.NotSame(first, MaterialPool.Get(m_shader));
        Assert.Same(BuiltinShaders.UIDefault, MaterialPool.Get(BuiltinShaders.UIDefault).Shader);
    }

    [Fact]
    public void GetAfterTheOnlyPooledMaterialWasDestroyedReturnsANewOne()
    {
        var material = MaterialPool.Get(m_shader);
        MaterialPool.Release(material);
        // Destroyed while it lies in the pool, so Get meets a dead entry and has to create a
        // replacement.
        EngineObject.DestroyImmediate(material);

        var fresh = MaterialPool.Get(m_shader);
        Assert.NotSame(material, fresh);
        Assert.False(fresh.IsDestroyed);
    }
}
