using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Table;

/// <summary>Entering the game screen, the card shows its back until its first content flips it over.</summary>
[Collection("GlobalState")]
public sealed class CardFirstFrameTests
{
    [Fact]
    public void Before_its_first_card_the_table_draws_the_card_back_and_never_its_empty_face()
    {
        using var world = new TableWorld(withController: false);
        world.Step();
        var faces = world.Card.SceneObject.GetComponentsInChildren<Image>();
        var back = Assert.Single(faces, i => i.SceneObject.Name == "Back");
        Assert.True(back.FaceShown);
        Assert.All(faces.Where(i => i.Face == FaceVisibility.FrontOnly), i => Assert.False(i.FaceShown, i.SceneObject.Name));
    }
}
