/*
 * Checks when a singleton's Instance creates an object, finds one already placed, or gives null,
 * both for the kind kept across scene loads and for the kind tied to its scene. The tests replace
 * the engine that class-level code reaches, so a snapshot is taken before each test and restored
 * in Dispose. They also call ResetForTests before the first use of Instance, so that no test
 * depends on an instance left by another.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Util;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Util;

public sealed class TestManager : Singleton<TestManager>
{
}

public sealed class TestSceneOwner : SceneSingleton<TestSceneOwner>
{
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because these change state
/// shared by the whole process.
/// </summary>
[Collection("GlobalState")]
public sealed class SingletonTests : IDisposable
{
    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    public void Dispose() => saved.Restore();

    /// <summary>A new engine, made the one class-level code reaches.</summary>
    private static EngineCore CurrentEngine() => PlatformContext.Current.Engine = new EngineCore();

    [Fact]
    public void Created_on_demand_once_named_after_its_type_and_kept_across_loads()
    {
        TestManager.ResetForTests();
        var engine = CurrentEngine();
        // The scene builds nothing, so the instance seen after the load must have been carried
        // over.
        engine.RegisterScene("Next", _ => { });
        var first = TestManager.Instance;
        Assert.NotNull(first);
        Assert.Equal("(singleton) TestManager", first!.SceneObject.Name);
        Assert.Same(first, TestManager.Instance);

        engine.LoadScene("Next");
        Assert.Same(first, TestManager.Instance);
        Assert.False(first.IsDestroyed);
        TestManager.ResetForTests();
    }

    [Fact]
    public void A_destroyed_singleton_is_never_handed_out_again()
    {
        TestManager.ResetForTests();
        CurrentEngine();
        var instance = TestManager.Instance!;
        instance.SceneObject.Destroy();
        Assert.Null(TestManager.Instance);
        // The second read shows that the first null did not clear the way for a new instance.
        Assert.Null(TestManager.Instance);
        TestManager.ResetForTests();
    }

    [Fact]
    public void One_found_in_the_scene_is_used_instead_of_creating_one()
    {
        TestManager.ResetForTests();
        var engine = CurrentEngine();
        var placed = new SceneObject("placed", engine.ActiveScene).AddComponent<TestManager>();
        Assert.Same(placed, TestManager.Instance);
        TestManager.ResetForTests();
    }

    [Fact]
    public void A_scene_singleton_lives_with_its_scene()
    {
        TestSceneOwner.ResetForTests();
        var engine = CurrentEngine();
        // The callback builds a new owner at each load, so the second visit must give a different
        // instance from the first.
        engine.RegisterScene("WithOwner", scene => new SceneObject("owner", scene).AddComponent<TestSceneOwner>());
        engine.RegisterScene("Empty", _ => { });
        engine.LoadScene("WithOwner");
        var owner = TestSceneOwner.Instance;
        Assert.NotNull(owner);
        engine.LoadScene("Empty");
        Assert.Null(TestSceneOwner.Instance);
        engine.LoadScene("WithOwner");
        Assert.NotNull(TestSceneOwner.Instance);
        Assert.NotSame(owner, TestSceneOwner.Instance);
    }
}
