using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Table;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.App;

/// <summary>
/// The "Game" scene: the card table wired into the rules, the scene's popups behind every control, the debug
/// card trace in debug builds, and the automatic player when the game was started with it.
/// </summary>
public static class GameSceneBuilder
{
    public const string Name = SystemInitialization.GameSceneName;

    /// <summary>Drawn above the animation templates and below the popups.</summary>
    public const int SuccessorSortOrder = 150;

    /// <summary>Set when the automatic player should play every game scene.</summary>
    public static AutoplaySettings? Autoplay { get; set; }

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SceneTemplates.RegisterAll(Platform.Assets);
        var sounds = SoundManager.Instance;
        // The popups first: the controller's first steps may already show one.
        PopupManager.CreateIn(scene);

        var canvas = new SceneObject("Canvas", scene, rectTransform: true);
        canvas.RectTransform().Stretch();
        CardTable? table = null;
        var holder = new SceneObject("GameController", scene);
        var controller = holder.AddComponent<GameController>(c =>
        {
            table = CardTableBuilder.Build(canvas);
            table.WireInto(c);
            c.popups = new GamePopups();
            c.soundEffects = sounds;
            c.newCardsAnimation = AnimationTemplates.NewCardsAnimation;
        });
        // One set of the scene's popups for the screen's controls, the card and the succession after a death.
        var screenPopups = new ScenePopups();
        table!.Hud.GamePopups = screenPopups;
        // A finger on a popup must not drag the card underneath.
        table.Card.popups = screenPopups;
        OfferControls(canvas, table);
        BuildDebugInfo(canvas);
        StoreNoticeBanner.AddTo(canvas);

        if (Autoplay is { } autoplay)
        {
            holder.AddComponent<IAPlayer>(p =>
            {
                p.Configure(autoplay.CardsPerSecond, int.MaxValue, IAPlayer.PlayTimeType.Years, ignoreRarity: false,
                    tryAvoidNextCard: false, tryBalanceResources: autoplay.BalanceResources, tryCarefulPlay: autoplay.Careful);
                p.popups = new AutoPlayPopups();
            });
        }
        Log.Info($"[Game] Scene built; captain {GameController.CaptainNumber} \"{GameController.CaptainName}\", year {GameController.TotalTime}.");
    }

    /// <summary>
    /// The keyboard's and pad's way over the bottom controls: Tab walks settings, the slots and the menu; the
    /// arrows stay the card's, and Enter is the card's while it leans; the pad's Start opens the menu.
    /// </summary>
    private static void OfferControls(SceneObject canvas, CardTable table)
    {
        canvas.AddComponent<FocusScope>(scope =>
        {
            scope.ArrowsMoveFocus = false;
            scope.Controls.Add(table.SettingsButton);
            foreach (var slot in table.ModificatorIcons)
            {
                if (slot.myButton != null)
                    scope.Controls.Add(slot.myButton);
            }
            scope.Controls.Add(table.MenuButton);
            scope.StartControl = table.MenuButton;
            scope.SubmitTakenElsewhere = () => table.Card.IsLeaning;
        });
    }

    private static void BuildDebugInfo(SceneObject canvas)
    {
        if (!Log.IsDebugBuild)
            return;
        var o = canvas.AddPlacedChild("GameDebugInfo", new Vector2(0f, 0f), new Vector2(520, 70), new Vector2(16, 268), new Vector2(0f, 0f));
        o.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var text = Label(o, "", 22, Steel.WithAlpha(0.7f), TextAnchor.LowerLeft);
        text.Wrap = false;
        o.AddComponent<GameDebugInfo>(d => d.cardsStack = text);
    }

    /// <summary>
    /// After the death report: the HUD fades, the successor is introduced, and the new command begins with the
    /// HUD and the first card fading back in.
    /// </summary>
    public static void StartSuccessorCommand()
    {
        var game = GameController.Instance;
        if (game == null || !game.GameOver)
            return;
        var hud = game.uiController;
        void Begin()
        {
            if (game.IsDestroyed)
                return;
            game.StartNewCaptainCommand();
            hud?.ShowHUD(showCardInfo: true, animate: true);
        }
        var root = new SceneObject("Successor", game.SceneObject.Scene, rectTransform: true) { SortOrder = SuccessorSortOrder };
        root.RectTransform().Stretch();
        var copy = Platform.Assets.Instantiate(AnimationTemplates.NewCaptainAnimation, root);
        var animation = copy?.GetComponent<GenericAnimation>();
        if (animation == null)
        {
            root.Destroy();
            Begin();
            return;
        }
        hud?.HideHUD(hideCardInfo: true, animate: true);
        animation.PlayAnimation(() =>
        {
            root.Destroy();
            Begin();
        });
    }
}
