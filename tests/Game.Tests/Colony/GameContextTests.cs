/*
 * Follows GameContext.Instance through a scene change and through the creation of a second
 * context. ContextA builds a context with a collection manager, the empty ContextB is loaded after
 * it, and the same context must still be registered with its manager.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony;

public sealed class GameContextTests
{
    [Fact]
    public void TheRegistrySurvivesSceneLoadsAndALaterOneReplacesIt()
    {
        using var host = new HeadlessHost();
        Scenes.Register("ContextA", _ =>
        {
            var o = new SceneObject("Context");
            var context = o.AddComponent<GameContext>();
            context.CollectionManager = o.AddComponent<CollectionManager>();
        });
        Scenes.Register("ContextB", _ => { });
        try
        {
            host.Boot("ContextA");
            var first = GameContext.Instance!;
            var collection = first.CollectionManager;
            Assert.NotNull(collection);
            Assert.True(first.SceneObject.SurvivesSceneLoad);

            Scenes.LoadAsync("ContextB");
            // The load is asynchronous, so frames must pass before the result is read.
            host.StepFrames(3);
            Assert.Same(first, GameContext.Instance);
            Assert.True(first.IsAlive);
            Assert.Same(collection, first.CollectionManager);
            Assert.Null(first.ToyManager);

            var second = new SceneObject("Later").AddComponent<GameContext>();
            Assert.Same(second, GameContext.Instance);
        }
        finally
        {
            // Scenes is static, so the names are removed even when an assertion fails.
            Scenes.Unregister("ContextA");
            Scenes.Unregister("ContextB");
        }
    }
}
