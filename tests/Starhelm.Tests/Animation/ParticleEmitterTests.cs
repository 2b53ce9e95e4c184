/*
 * Runs a particle emitter inside the UI harness and checks its particles after known numbers of
 * frames, at 60 frames a second. Make fixes the random seed and sets the rate to zero before the
 * test's own setup runs, so particles appear only when a test calls Emit or starts the emitter
 * with a rate.
 */
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Animation;

public sealed class ParticleEmitterTests
{
    private static (UiHarness Ui, ParticleEmitter Emitter) Make(Action<ParticleEmitter> setup)
    {
        var ui = new UiHarness();
        var o = ui.Rect("Emitter", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var emitter = o.AddComponent<ParticleEmitter>(p =>
        {
            p.Random = new RandomSource(3);
            p.Rate = 0;
            setup(p);
        });
        ui.Step();
        return (ui, emitter);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_moving_within_its_cone()
    {
        var (ui, emitter) = Make(p =>
        {
            p.MinLifetime = 0.5f;
            p.MaxLifetime = 1f;
            p.MinSpeed = p.MaxSpeed = 100;
            p.Direction = 90;
            p.Spread = 60;
        });
        emitter.Emit(30);
        Assert.Equal(30, emitter.AliveCount);
        // Fifteen frames are a quarter of a second: at speed 100 a particle is 25 from the
        // emitter, which sits at (540, 960). A spread of 60 about 90 degrees allows 60 to 120.
        ui.Step(15);
        for (var i = 0; i < emitter.AliveCount; i++)
        {
            var offset = emitter.GetParticle(i).Position - new Vector2(540, 960);
            var angle = MathF.Atan2(offset.Y, offset.X) * 180 / MathF.PI;
            Assert.InRange(angle, 59.9f, 120.1f);
            Assert.Equal(25, offset.Length(), 0.5);
        }
        // 31 frames in all is just past the shortest lifetime of 0.5, so some particles have died
        // and some remain; 61 frames is past the longest.
        ui.Step(16);
        Assert.InRange(emitter.AliveCount, 1, 29);
        ui.Step(30);
        Assert.Equal(0, emitter.AliveCount);
    }

    [Fact]
    public void The_rate_emits_steadily_until_stopped_and_colour_and_size_change_over_life()
    {
        var (ui, emitter) = Make(p =>
        {
            p.MinLifetime = p.MaxLifetime = 10;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 20;
            p.EndSize = 10;
        });
        emitter.Rate = 30;
        emitter.Play();
        ui.Step(60);
        Assert.InRange(emitter.AliveCount, 29, 31);
        emitter.Stop();
        // Left running, the emitter would add about 15 more here. Those already out live for 10
        // seconds, so the count must stay the same.
        ui.Step(30);
        Assert.InRange(emitter.AliveCount, 29, 31);

        // Stop leaves the earlier particles alive, so they are cleared first; otherwise more than
        // one small quad would be drawn and Single would fail.
        emitter.Clear();
        emitter.Emit(1);
        ui.Step(300);
        var quad = Assert.Single(ui.Engine.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Quad && c.Size.X < 20);
        // Half way through its life: half way between the colours and the sizes.
        Assert.Equal(0.5f, quad.Color.R, 1);
        Assert.Equal(0.5f, quad.Color.A, 1);
        Assert.Equal(15, quad.Size.X, 0.2);
    }
}
