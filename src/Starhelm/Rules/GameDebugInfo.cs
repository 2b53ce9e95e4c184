using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Rules;

/// <summary>Debug builds only: shows the ids of the previous and the current card, to trace what the deck serves.</summary>
public sealed class GameDebugInfo : Component
{
    public Text? cardsStack;
    private string lastCard = "";
    private Starhelm.Content.Card? actualCard;

    protected override void Awake()
    {
        if (!Log.IsDebugBuild)
            SceneObject.Destroy();
    }

    protected override void Update()
    {
        var card = GameController.CurrentCard;
        if (card == null || ReferenceEquals(card, actualCard))
            return;
        lastCard = actualCard?.id ?? "";
        actualCard = card;
        if (cardsStack != null)
            cardsStack.Value = lastCard + "\n" + card.id;
    }
}
