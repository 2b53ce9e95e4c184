/*
 * Starts the real game on a prepared save and judges two settings by their effects: the language
 * by the log and the stored value, reduced motion by pixels. Saved builds the delegate that fills
 * the store for a start. HeldMidDrag runs a game of its own per setting and grabs the card at rest
 * and mid-drag; AwayFromASlide reduces the two pictures to one number, which the test compares
 * between the runs.
 */
using SkiaSharp;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>The player's settings as the real window shows them: the language kept for the next start, and reduced motion.</summary>
[Collection("Window")]
public sealed class SettingsWindowTests(XServer x)
{
    private const string SelectedLanguage = @"Selected language: (\w+)";

    /// <summary>
    /// The value's runtime type picks the setter: an int goes to SetInt, anything else is cast to
    /// string, so another type throws. The intro is marked as played first, and an entry with that
    /// key would replace it.
    /// </summary>
    private static Action<KeyValueStore> Saved(params (string Key, object Value)[] entries) => store =>
    {
        store.SetInt("IntroTutorialPlayed", 1);
        foreach (var (key, value) in entries)
        {
            if (value is int number)
                store.SetInt(key, number);
            else
                store.SetString(key, (string)value);
        }
    };

    [WindowFact]
    public void The_chosen_language_holds_at_the_next_start_and_lang_wins_for_its_run_without_being_kept()
    {
        using (var app = DesktopApp.Start(x, ["--scene", "Game"], save: Saved(("Language", "French"))))
        {
            Assert.Equal("French", app.WaitForLog(SelectedLanguage).Groups[1].Value);
            app.WaitForCardReady();
        }

        using var forced = DesktopApp.Start(x, ["--scene", "Game", "--lang", "de"], save: Saved(("Language", "French")));
        Assert.Equal("German", forced.WaitForLog(SelectedLanguage).Groups[1].Value);
        forced.WaitForCardReady();
        forced.Close();
        Assert.True(forced.WaitForExit(30), "the game did not close");
        // Read only after the game has exited, so a write made while closing is covered too.
        Assert.Equal("French", forced.Saved("Language"));
    }

    /// <summary>
    /// How far the card held mid-drag is from being the resting card slid sideways: the mean difference per
    /// channel of a patch of its middle, at the best sideways shift. A tilted card matches no shift.
    /// </summary>
    private static double AwayFromASlide(SKBitmap resting, SKBitmap dragged)
    {
        // The patch spans x 200 to 339; at the largest shift the dragged picture is read up to x
        // 439, still inside the grabbed card area that ends at 460. The 70-pixel drag lies within
        // the 0 to 100 shifts tried.
        const int left = 200, top = 470, size = 140;
        var best = double.MaxValue;
        for (var shift = 0; shift <= 100; shift++)
        {
            long sum = 0;
            for (var y = top; y < top + size; y++)
            {
                for (var px = left; px < left + size; px++)
                {
                    var a = resting.GetPixel(px, y);
                    var b = dragged.GetPixel(px + shift, y);
                    sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                }
            }
            // The divisor is 3 × 140 × 140 = 58,800 channel values, so a sum of 352,800 gives 6.0,
            // the test's limit.
            best = Math.Min(best, sum / (3.0 * size * size));
        }
        return best;
    }

    private double HeldMidDrag(bool reducedMotion)
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: Saved(("ReducedMotion", reducedMotion ? 1 : 0)));
        app.WaitForCardReady();
        var card = new SKRectI(80, 355, 460, 735);
        using var resting = app.GrabSettled("resting", card);
        app.DragBy(270, 530, 70, 0, release: false);
        using var held = app.GrabSettled("held", card);
        // The button stays down until the second picture is taken, because a released card would
        // no longer be held at the drag's offset.
        app.MouseUp();
        return AwayFromASlide(resting, held);
    }

    [WindowFact]
    public void Reduced_motion_slides_the_card_under_the_finger_without_tilting_it()
    {
        var still = HeldMidDrag(reducedMotion: true);
        var tilted = HeldMidDrag(reducedMotion: false);
        // The second condition is relative: if the reduced-motion card scores 4, the tilting one
        // must score above 12. It keeps the test from passing when the card never tilts at all.
        Assert.True(still < 6 && tilted > 3 * still, $"the held card differs from a slide by {still:0.0} with reduced motion and {tilted:0.0} without");
    }
}
