using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Table;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.App;

/// <summary>
/// The start screen: the title over the star field with its scrolling lines and the splash sound; it signs the
/// player in to the game services and its start control leads into the game. <see cref="InitializeGame"/> (or <see cref="InitializeServices"/>) runs
/// once before the first scene.
/// </summary>
public sealed class SystemInitialization : UIController
{
    public const string ExitParameter = "Exit";
    public const string GameSceneName = SceneNames.Game;
    public const float IntroElementsFadeTime = 0.5f;

    public ContentGroup? introElements;
    public ScrollingLines? linesRenderer;
    public float linesAnimationSpeed = 1f;
    public Animator? titleAnimator;
    public Animator? starsAnimator;
    public float effectOutDelay = 2f;
    public SceneObject? settingsButton;

    private bool leaving;

    /// <summary>The install-attribution layer started by <see cref="InitializeServices"/>.</summary>
    public static AttributionService? Attribution { get; private set; }

    /// <summary>
    /// Once per run, before the first scene: the analytics service (most verbose in debug builds), the
    /// attribution layer with the build's settings, and the saved game.
    /// </summary>
    public static void InitializeGame(IAnalyticsService analytics, BuildSettings settings)
    {
        InitializeServices(analytics, settings);
        GameController.LoadSavedGame();
    }

    /// <summary>
    /// The same without the saved game, which is being read on a worker (<see cref="MissionState.BeginReading"/>)
    /// and becomes the mission at the game's first look at it.
    /// </summary>
    public static void InitializeServices(IAnalyticsService analytics, BuildSettings settings)
    {
        analytics.Start(Log.IsDebugBuild ? AnalyticsLogLevel.Verbose : AnalyticsLogLevel.Errors);
        Analytics.Service = analytics;

        var attribution = new AttributionService();
        attribution.SetDeveloperKey(settings.AttributionDeveloperKey);
        attribution.SetApplicationId(settings.ApplicationIdentifier);
        attribution.Initialize(settings.StoreApplicationIdentifier, settings.CallbackObjectName);
        Attribution = attribution;

        ConnectAchievementReports();
        PlayerSettings.ApplyTextSize();
    }

    /// <summary>Completed collectibles report their platform achievement through the game services.</summary>
    public static void ConnectAchievementReports() => CollectibleElement.SocialAchievementReporter = GameServices.ReportAchievement;

    protected override void Start()
    {
        var services = GameServices.Platform;
        services.Setup();
        services.SetDebugLog(true);
        services.Activate();
        if (Platform.Store.GetInt(GameServices.UserLoggedOutKey, 0) != 1)
            GameServices.SignIn();

        Engine.TargetFrameRate = 60;
        StartTask(AnimateLines());
        var sounds = SoundManager.Instance;
        sounds?.PlayFx(sounds.splashAnimation, 1f, 1f, 0f);
        settingsButton?.SetActive(!GameController.MustShowIntroAnimation);
    }

    private IEnumerator<object?> AnimateLines()
    {
        var elapsed = 0f;
        while (true)
        {
            if (linesRenderer != null)
                linesRenderer.TextureOffset = new System.Numerics.Vector2(elapsed * linesAnimationSpeed, 0f);
            yield return null;
            elapsed += DeltaTime;
        }
    }

    /// <summary>The start control: the title and the stars play their way out, then the game loads.</summary>
    public void LoadGameScene()
    {
        // A second press while leaving would load the game twice.
        if (leaving)
            return;
        leaving = true;
        Log.Info("Start control pressed; the start screen plays its way out.");
        titleAnimator?.SetBool(ExitParameter, true);
        starsAnimator?.SetBool(ExitParameter, true);
        if (uiContents != null)
            uiContents.Interactable = false;
        // The controls step aside first so the title and the stars have the screen for their exit.
        if (introElements != null)
        {
            var group = introElements;
            this.Animate(IntroElementsFadeTime, p => group.Alpha = 1f - p, EaseType.Linear);
        }
        // The table's pictures are rasterized during the exit, so it first shows without waiting for them.
        CardTablePictures.Prepare(Engine);
        this.DoAfterSeconds(effectOutDelay, () => Engine.LoadScene(GameSceneName));
    }

    internal static new void ResetForTests() => Attribution = null;
}
