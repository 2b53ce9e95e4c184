using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Storage;
using Starhelm.Rules;

namespace Starhelm.Tests.App;

/// <summary>
/// Pressing start asks the window for the game table's first pictures at the sizes the table draws them, so the
/// table's first frame and its first card find them rasterized.
/// </summary>
[Collection("GlobalState")]
public sealed class GamePicturesAheadTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void Start_prepares_every_picture_the_table_shows_in_its_first_seconds_at_its_size(int width, int height)
    {
        var store = KeyValueStore.InMemory();
        var savedCard = SceneWorld.SaveWithCardOnTable(store);

        using var world = new SceneWorld(store: store);
        world.Engine.ScreenSize = new Vector2(width, height);
        var prepared = new List<(Sprite Sprite, Vector2 Size, string Scene)>();
        world.Engine.PicturePreparer = (sprite, size) => prepared.Add((sprite, size, world.Engine.ActiveScene.Name));
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.StepSeconds(1f);
        Assert.Empty(prepared);
        world.Click(world.Find("StartButton"));
        Assert.NotEmpty(prepared);
        Assert.All(prepared, p => Assert.Equal(StartSceneBuilder.Name, p.Scene));

        world.StepUntil(() => world.Engine.DrawnScene.Name == GameSceneBuilder.Name, "the game scene drawn");
        var shown = new List<(Sprite Sprite, Vector2 Size)>();
        for (var frame = 0; frame < 90; frame++)
        {
            Collect(world.Engine.DrawList.Commands, shown);
            Collect(world.Engine.DrawList.Upcoming, shown);
            world.Step();
        }
        Assert.Equal(savedCard, GameController.CurrentCard?.id);
        Assert.Contains(shown, s => ReferenceEquals(s.Sprite, GameController.CurrentCard!.CharacterTexture));

        // A size within a few percent rasterizes the same texture.
        var missing = shown.Distinct()
            .Where(s => !prepared.Any(p => ReferenceEquals(p.Sprite, s.Sprite) && Near(s.Sprite, p.Size, s.Size)))
            .Select(s => $"{s.Sprite.AssetPath} {s.Size.X:0}x{s.Size.Y:0}")
            .ToList();
        Assert.True(missing.Count == 0, "not prepared: " + string.Join(", ", missing)
            + "; prepared: " + string.Join(", ", prepared.Select(p => $"{p.Sprite.AssetPath} {p.Size.X:0}x{p.Size.Y:0}")));
    }

    [Fact]
    public void The_first_card_is_logged_when_a_presented_frame_shows_it_not_when_the_hidden_table_sets_it()
    {
        var store = KeyValueStore.InMemory();
        SceneWorld.SaveWithCardOnTable(store);

        using var world = new SceneWorld(store: store);
        // Every picture is ready at once, as prepared ones are: only the card's own showing may hold the line back.
        world.Engine.PictureReady = _ => true;
        world.Engine.LoadScene(GameSceneBuilder.Name);
        var hud = world.Find("GameHUD").GetComponent<Starhelm.Table.GameUIController>()!;
        float? loggedAt = null;
        float? hudShownAt = null;
        for (var frame = 0; frame < 120 && loggedAt == null; frame++)
        {
            world.Step();
            world.Engine.FramePresented();
            if (hudShownAt == null && hud.uiContents?.Alpha >= 1f && world.Engine.FrameCount > 2)
                hudShownAt = world.Time;
            if (world.LogLines.Lines.Any(l => l.Message.StartsWith("First card shown", StringComparison.Ordinal)))
                loggedAt = world.Time;
        }
        Assert.NotNull(loggedAt);
        // The table hides the card on its first frame and fades the HUD in before the card turns over.
        Assert.True(hudShownAt != null && loggedAt >= hudShownAt, $"logged at {loggedAt:0.000} s, the HUD shown at {hudShownAt?.ToString("0.000") ?? "not yet"}");
        Assert.Single(world.LogLines.Lines, l => l.Message.StartsWith("First card shown", StringComparison.Ordinal));
    }

    private static void Collect(ReadOnlySpan<DrawCommand> commands, List<(Sprite, Vector2)> into)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.Kind != DrawKind.Quad || c.Sprite == null)
                continue;
            // The size of the whole picture on the canvas, as the window works it out.
            var origin = Vector2.Transform(Vector2.Zero, c.Matrix);
            var width = (Vector2.Transform(Vector2.UnitX, c.Matrix) - origin).Length() / MathF.Max(0.001f, MathF.Abs(c.Uv.Z - c.Uv.X));
            var height = (Vector2.Transform(Vector2.UnitY, c.Matrix) - origin).Length() / MathF.Max(0.001f, MathF.Abs(c.Uv.W - c.Uv.Y));
            into.Add((c.Sprite, new Vector2(MathF.Round(width), MathF.Round(height))));
        }
    }

    // The window rasterizes a picture at the larger of its two scales.
    private static bool Near(Sprite sprite, Vector2 prepared, Vector2 shown)
    {
        static float Scale(Sprite sprite, Vector2 size) => MathF.Max(size.X / sprite.Width, size.Y / sprite.Height);
        var ratio = Scale(sprite, shown) / Scale(sprite, prepared);
        return ratio is > 0.97f and < 1.03f;
    }
}
