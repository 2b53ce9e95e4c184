/*
 * Reacts to the widgets that GalleryScene builds and hands over. Listener methods count clicks,
 * pass the slider value to the fills and open or close the popup, while Update moves the
 * clock-driven demos on each frame. The widget properties may be null and are checked before use,
 * so a partly wired controller still runs. OpenPopup, Update and ClosePopup share popupTime: a
 * negative value means closed, zero or more is the age of the fade in seconds.
 */
using System.Globalization;
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Ui;

namespace Starhelm.Desktop.Gallery;

/// <summary>Runs the gallery: answers its widgets, moves its demos, and logs where things are for the tests.</summary>
public sealed class GalleryController : Component
{
    private int clicks;
    private float clock;
    private float popupTime = -1f;
    /// <summary>
    /// Starts at zero, so the first real window size counts as a change and gets the layout logged.
    /// </summary>
    private Vector2 loggedScreen;
    /// <summary>
    /// No rounded scroll position equals int.MinValue, so the first Update with a label and a
    /// scroll view writes the text.
    /// </summary>
    private int shownScroll = int.MinValue;

    public string Language { get; set; } = "en";

    public ScrollView? Scroll { get; set; }

    public Text? ScrollLabel { get; set; }

    public Button? Button { get; set; }

    public Text? ButtonLabel { get; set; }

    public Image? Status { get; set; }

    public Slider? Slider { get; set; }

    public Text? SliderLabel { get; set; }

    public Image? BarFill { get; set; }

    public Image? GaugeFill { get; set; }

    public Image? RadialFill { get; set; }

    public SceneObject? Card { get; set; }

    public Animator? Animator { get; set; }

    public ParticleEmitter? Particles { get; set; }

    public SceneObject? Popup { get; set; }

    public ContentGroup? PopupGroup { get; set; }

    public Image? PopupBackdrop { get; set; }

    public AudioPlayer? Audio { get; set; }

    public AudioClip? Click { get; set; }

    public int Clicks => clicks;

    public void ButtonClicked()
    {
        clicks++;
        if (ButtonLabel != null)
            ButtonLabel.Value = $"{GalleryTexts.Press(Language)} ({clicks})";
        if (Status != null)
            Status.Color = Theme.GaugeColor(ResourceType.Planet);
        Particles?.Emit(40);
        Audio?.PlayOneShot(Click);
        Log.Info($"Gallery: button clicked {clicks} (sound on {AudioSystem.Device.Name}{(Click == null ? ", no clip" : "")}).");
    }

    public void ItemClicked(int number) => Log.Info($"Gallery: item {number} clicked.");

    public void SliderChanged(float value)
    {
        // The value goes unchanged into the fill amounts, so it is expected between 0 and 1.
        // Invariant culture keeps the decimal point: 0.6 gives "Slider 0.60" on a machine of any
        // locale.
        if (SliderLabel != null)
            SliderLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Slider {value:0.00}");
        if (BarFill != null)
            BarFill.FillAmount = value;
        if (GaugeFill != null)
            GaugeFill.FillAmount = value;
    }

    public void ScrollSettled(float position) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gallery: scroll settled at {position:0.000}."));

    public void ScrollDragEnded(float position, Vector2 velocity) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gallery: scroll drag ended at {position:0.000}, velocity {velocity.Y:0}."));

    public void OpenPopup()
    {
        if (Popup == null)
            return;
        Popup.SetActive(true);
        // Zero starts the fade in Update; opening an already open popup plays it again.
        popupTime = 0f;
        Log.Info("Gallery: popup opened.");
    }

    public void ClosePopup()
    {
        Popup?.SetActive(false);
        popupTime = -1f;
        Log.Info("Gallery: popup closed.");
    }

    protected override void Update()
    {
        clock += DeltaTime;
        // One sweep takes 4 seconds: at clock 5 the product is 1.25 and the remainder 0.25. The
        // card below turns 60 degrees a second, a full turn in 6 seconds.
        if (RadialFill != null)
            RadialFill.FillAmount = clock * 0.25f % 1f;
        if (Card != null)
            Card.Transform.RotationY = clock * 60f % 360f;
        if (ScrollLabel != null && Scroll != null)
        {
            // Only a changed hundredth makes a new string.
            var shown = (int)MathF.Round(Scroll.VerticalNormalizedPosition * 100f);
            if (shown != shownScroll)
            {
                shownScroll = shown;
                ScrollLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Scroll {shown / 100f:0.00}");
            }
        }
        // Every three seconds the star spins (a trigger of its animator).
        if (Animator != null && (int)(clock / 3f) != (int)((clock - DeltaTime) / 3f))
            Animator.SetTrigger("Spin");
        if (popupTime >= 0f && PopupGroup != null && PopupBackdrop?.Material != null)
        {
            popupTime += DeltaTime;
            // After 0.175 seconds p is 0.5, which gives half opacity and a blur radius of 3; the
            // clamp holds them at 1 and 6 once 0.35 seconds have passed.
            var p = Math.Clamp(popupTime / 0.35f, 0f, 1f);
            PopupGroup.Alpha = p;
            PopupBackdrop.Material.SetFloat(Material.BlurRadius, 6f * p);
        }
        // Logs once after frame 1 and then again only when the window size changes, not on each
        // frame.
        if (Engine.ScreenSize != loggedScreen && Engine.FrameCount > 1)
        {
            loggedScreen = Engine.ScreenSize;
            LogLayout();
        }
    }

    /// <summary>Where the widgets the tests drive are, in window pixels.</summary>
    private void LogLayout()
    {
        var fit = CanvasFit.Of(Engine);
        string At(SceneObject? o, Vector2 at)
        {
            // A missing widget prints as a dash, so the line keeps its shape.
            if (o?.Transform is not RectTransform rt)
                return "-";
            var r = rt.Rect;
            // The point is a fraction of the rect counted from its minimum corner, (0.5, 0.5)
            // being the centre. It goes from local to canvas space through the world matrix and
            // then to window pixels.
            var p = fit.CanvasToScreen(Vector2.Transform(r.Min + r.Size * at, rt.WorldMatrix));
            return string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");
        }
        var scroll = Scroll?.SceneObject;
        Log.Info($"Gallery layout: window {loggedScreen.X:0}x{loggedScreen.Y:0} button {At(Button?.SceneObject, new Vector2(0.5f, 0.5f))} "
            + $"status {At(Status?.SceneObject, new Vector2(0.5f, 0.5f))} scroll-low {At(scroll, new Vector2(0.5f, 0.2f))} "
            + $"scroll-high {At(scroll, new Vector2(0.5f, 0.85f))} scroll-area {At(scroll, new Vector2(0.1f, 0.1f))}:{At(scroll, new Vector2(0.9f, 0.9f))}.");
    }
}
