using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

/// <summary>
/// Pictures placed but not shown this frame (a turning card's hidden face, a group faded out) are listed as
/// upcoming, so the window prepares them before they show; and an action that waits for a presented frame
/// waits for its pictures.
/// </summary>
public sealed class UpcomingPicturesTests
{
    private static readonly Sprite Face = new("Face", "", 50, 50);

    [Theory]
    [InlineData("back turned", 180f, 1f, false)]
    [InlineData("faded out", 0f, 0f, false)]
    [InlineData("shown", 0f, 1f, true)]
    public void A_hidden_picture_is_upcoming_and_a_shown_one_drawn(string why, float turn, float alpha, bool drawn)
    {
        var ui = new UiHarness();
        var card = ui.Rect("Card", new Vector2(0.5f, 0.5f), new Vector2(300, 400), Vector2.Zero);
        card.Transform.RotationY = turn;
        var face = ui.Rect("Face", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero, card);
        face.AddComponent<Image>(i =>
        {
            i.Sprite = Face;
            i.Face = FaceVisibility.FrontOnly;
            i.Color = new Color(1f, 1f, 1f, alpha);
        });
        ui.Step();

        var list = ui.Engine.DrawList;
        Assert.True(drawn == (ui.Drawn("Face").Count == 1), why);
        var upcoming = list.Upcoming.ToArray();
        if (!drawn)
        {
            var only = Assert.Single(upcoming);
            Assert.Same(Face, only.Sprite);
            // Placed where it will show, at the size it will be drawn.
            var corner = Vector2.Transform(Vector2.One, only.Matrix) - Vector2.Transform(Vector2.Zero, only.Matrix);
            Assert.Equal(200f, MathF.Abs(corner.Y), 1f);
        }
        else
        {
            Assert.Empty(upcoming);
        }
    }

    [Fact]
    public void An_action_waiting_for_a_presented_frame_runs_once_its_pictures_are_ready()
    {
        var ui = new UiHarness();
        var ran = 0;
        // Headless, nothing presents frames: the action runs at once.
        ui.Engine.RunWhenPresented(() => ran++, Face);
        Assert.Equal(1, ran);

        var ready = false;
        ui.Engine.PictureReady = sprite => ready || !ReferenceEquals(sprite, Face);
        ui.Engine.RunWhenPresented(() => ran++, Face, null);
        // A frame built before the ask does not count, even with its pictures ready.
        ui.Engine.FramePresented();
        ready = true;
        ui.Engine.FramePresented();
        Assert.Equal(1, ran);
        ready = false;
        ui.Step();
        ui.Engine.FramePresented();
        Assert.Equal(1, ran);
        ready = true;
        ui.Step();
        ui.Engine.FramePresented();
        ui.Engine.FramePresented();
        Assert.Equal(2, ran);
    }
}
