/*
 * Checks the adaptors that move, scale or enlarge interface objects on tall screens. One test
 * loads the real scenes at a tall and a normal size and compares the adaptors found with the log
 * lines they wrote. The other builds a few objects by hand and switches the screen from tall to
 * normal and back, announcing each change through UIController, to check exact values. Adaptors
 * react to that static announcement, so UIController is reset before and after each test.
 */
using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Tests.Ui;
using Starhelm.Ui;

namespace Starhelm.Tests.App;

[Collection("GlobalState")]
public sealed class TallScreenAdaptorTests : IDisposable
{
    private static readonly Vector2 Tall = new(1125, 2436);
    /// <summary>
    /// Height over width is about 1.78 here and about 2.17 for the tall size.
    /// </summary>
    private static readonly Vector2 Normal = new(1080, 1920);

    /// <summary>
    /// xUnit makes a new instance for each test, so this is taken afresh before each one. It is
    /// needed because the hand-built test replaces the platform's engine without a SceneWorld to
    /// put it back.
    /// </summary>
    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    public TallScreenAdaptorTests() => UIController.ResetForTests();

    public void Dispose()
    {
        UIController.ResetForTests();
        saved.Restore();
    }

    [Theory]
    [InlineData(1125, 2436, true)]
    [InlineData(1080, 1920, false)]
    public void The_start_and_game_scenes_apply_each_of_their_adaptors_once_on_a_tall_screen_and_none_otherwise(int width, int height, bool tall)
    {
        using var world = new SceneWorld();
        // Set before the scene loads, so its adaptors meet this size from the start.
        world.Engine.ScreenSize = new Vector2(width, height);
        foreach (var scene in new[] { StartSceneBuilder.Name, GameSceneBuilder.Name })
        {
            // Cleared for each scene, so the count below holds only the lines of the scene just
            // loaded.
            world.LogLines.Clear();
            world.Engine.LoadScene(scene);
            // The controllers announce the size when created and again when their watch first sees it.
            world.Step(10);
            var adaptors = AdaptorsIn(world.Engine.ActiveScene);
            Assert.NotEmpty(adaptors);
            Assert.All(adaptors, a => Assert.Equal(tall, a.applied));
            // The applied flag cannot show a second application, so the lines are counted: five
            // adaptors must give exactly five, although the size is announced more than once.
            var appliedLines = world.LogLines.Lines.Count(l => l.Message.StartsWith("[TallScreen]", StringComparison.Ordinal)
                && l.Message.Contains(" applied on ", StringComparison.Ordinal));
            Assert.Equal(tall ? adaptors.Count : 0, appliedLines);
        }
        // The gauges went up into the band over the canvas, by what the builder gave them.
        var gauges = (RectTransform)world.Find("Gauges").Transform;
        // The loop ends on the game scene, so that is where Gauges is looked up. With an offset of
        // 40, for example, it would stand at -20 on a tall screen and at -60 otherwise.
        Assert.Equal(tall ? -60f + world.Find("Gauges").GetComponent<IPhoneXOffsetter>()!.offset.Y : -60f, gauges.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Tall_normal_tall_moves_scales_and_sizes_exactly_and_leaves_depth_and_plain_objects_alone()
    {
        var ui = new UiHarness(Normal.X, Normal.Y);
        PlatformContext.Current.Engine = ui.Engine;
        var rect = ui.Rect("Rect", new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(10, 20));
        // A depth other than zero, so that the 99 in the offset below would show if it were
        // applied.
        rect.Transform.LocalPosition = new Vector3(0, 0, 7f);
        var plain = new SceneObject("Plain", ui.Root, rectTransform: false) { Transform = { LocalPosition = new Vector3(1, 2, 3) } };
        var scaled = ui.Rect("Scaled", new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero);
        scaled.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var plainSized = new SceneObject("PlainSized", ui.Root, rectTransform: false);

        // Set before the adaptors are added: the first check passes without any announcement, so
        // they must apply themselves on being added.
        ui.Engine.ScreenSize = Tall;
        var rectOffset = rect.AddComponent<IPhoneXOffsetter>(o => o.offset = new Vector3(30f, -45f, 99f));
        var plainOffset = plain.AddComponent<IPhoneXOffsetter>(o => o.offset = new Vector3(4, 5, 6));
        var grow = rect.GrowOnTall(40f, 60f);
        var scaler = scaled.ScaleOnTall(1.2f);
        // This object has no layout rectangle to enlarge; its adaptor still counts as applied but
        // must leave position and scale alone.
        var plainGrow = plainSized.GrowOnTall(500f, 500f);
        IPhoneXUIAdaptor[] all = [rectOffset, plainOffset, grow, scaler, plainGrow];
        var rt = (RectTransform)rect.Transform;

        // Tall adds the offset and growth: (10, 20) plus (30, -45) is (40, -25), and 200 by 100
        // grows to 240 by 160. The plain object also moves in depth, from 3 to 9. Scaling sets 1.2
        // outright rather than multiplying 0.8 by it, which would give 0.96, and going back must
        // restore 0.8, not 1.
        void Check(bool tall)
        {
            Assert.All(all, a => Assert.Equal(tall, a.applied));
            Assert.Equal(tall ? new Vector2(40, -25) : new Vector2(10, 20), rt.AnchoredPosition);
            // A layout rectangle keeps its depth whatever the offset's third value says.
            Assert.Equal(new Vector3(0, 0, 7f), rt.LocalPosition);
            Assert.Equal(tall ? new Vector2(240, 160) : new Vector2(200, 100), rt.SizeDelta);
            Assert.Equal(tall ? new Vector3(5, 7, 9) : new Vector3(1, 2, 3), plain.Transform.LocalPosition);
            Assert.Equal(tall ? new Vector3(1.2f, 1.2f, 1f) : new Vector3(0.8f, 0.8f, 1f), scaled.Transform.LocalScale);
            Assert.Equal((Vector3.Zero, Vector3.One), (plainSized.Transform.LocalPosition, plainSized.Transform.LocalScale));
        }

        Check(tall: true);
        // A second announcement at the same size changes nothing.
        UIController.RaiseScreenResolutionChanged();
        Check(tall: true);
        // Changing the size is not enough for these adaptors; the announcement that follows makes
        // them look again.
        ui.Engine.ScreenSize = Normal;
        UIController.RaiseScreenResolutionChanged();
        Check(tall: false);
        ui.Engine.ScreenSize = Tall;
        UIController.RaiseScreenResolutionChanged();
        Check(tall: true);

        // A destroyed adaptor no longer listens.
        rect.Destroy();
        // A frame runs so that the destruction has taken effect before the next announcement.
        ui.Step();
        ui.Engine.ScreenSize = Normal;
        UIController.RaiseScreenResolutionChanged();
        // The destroyed object's adaptor keeps its last state, while the scaler on a living object
        // turns off, which proves that the announcement did go out.
        Assert.True(rectOffset.applied);
        Assert.False(scaler.applied);
    }

    /// <summary>
    /// Visits every object under the scene's roots, inactive ones included, and matches by base
    /// type, so offsetters, scalers and growers are all found.
    /// </summary>
    private static List<IPhoneXUIAdaptor> AdaptorsIn(Scene scene)
    {
        var found = new List<IPhoneXUIAdaptor>();
        void Walk(SceneObject o)
        {
            found.AddRange(o.ComponentList.OfType<IPhoneXUIAdaptor>());
            foreach (var child in o.ChildrenList)
                Walk(child);
        }
        foreach (var root in scene.Roots)
            Walk(root);
        return found;
    }
}
