using Starhelm.Engine.MonoGame;
using Step = Starhelm.Engine.MonoGame.BackdropPlan.Step;

namespace Starhelm.EndToEnd;

/// <summary>How often a popup's backdrop blur is made again: the costly part of a popup frame on software GL.</summary>
public sealed class BackdropPlanTests
{
    // A popup fading in over 21 frames to the radius 6, then straight out again (as the automatic player closes it).
    private static readonly float[] Fade = [.. Enumerable.Range(1, 21).Select(f => 6f * f / 21), .. Enumerable.Range(1, 20).Select(f => 6f - 6f * f / 21)];

    private static List<Step> Play(BackdropPlan plan, IReadOnlyList<float> radii, Func<int, long> keyOfFrame, long firstFrame = 1)
    {
        var steps = new List<Step>();
        for (var i = 0; i < radii.Count; i++)
        {
            var step = plan.Decide(keyOfFrame(i), radii[i], firstFrame + i);
            var levels = BackdropPlan.LevelsFor(radii[i]);
            if (step == Step.Make)
                plan.Made(keyOfFrame(i), levels);
            else if (step == Step.Extend)
                plan.Extended(levels);
            steps.Add(step);
        }
        return steps;
    }

    [Fact]
    public void Over_a_still_scene_a_whole_fade_makes_the_chain_once_and_grows_it_only_when_the_blur_deepens()
    {
        var steps = Play(new BackdropPlan(), Fade, _ => 42);
        Assert.Equal(Step.Make, steps[0]);
        Assert.Equal(1, steps.Count(s => s == Step.Make));
        // Three lengths of chain are used (radius up to 2, 4 and 6): each deeper one is grown once.
        Assert.Equal(2, steps.Count(s => s == Step.Extend));
    }

    [Fact]
    public void A_scene_that_moves_under_a_fading_blur_has_its_blur_made_again_every_frame()
    {
        var steps = Play(new BackdropPlan(), Fade, frame => 100 + frame);
        Assert.All(steps, s => Assert.Equal(Step.Make, s));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_settled_blur_stays_while_the_scene_moves_but_not_after_a_frame_without_it(bool gap, bool kept)
    {
        var plan = new BackdropPlan();
        Play(plan, [6f, 6f, 6f], frame => 7 + frame);
        Assert.Equal(kept ? Step.Reuse : Step.Make, plan.Decide(99, 6f, gap ? 5 : 4));
    }

    [Fact]
    public void An_unknown_scene_or_a_forgotten_chain_is_made_again()
    {
        var plan = new BackdropPlan();
        Play(plan, [3f], _ => 5);
        Assert.Equal(Step.Make, plan.Decide(0, 5f, 2));
        plan.Made(5, BackdropPlan.LevelsFor(5f));
        plan.Forget();
        Assert.Equal(Step.Make, plan.Decide(5, 1f, 3));
    }
}
