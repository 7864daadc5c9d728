using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.Engine.Rendering;

public class ParticleEmitterTests
{
    /// <summary>The emitter as a plain frame-by-frame simulation: every particle aged, moved and grown each frame; the last takes the place of one that goes.</summary>
    sealed class Reference(ParticleEmitter settings, RandomSource rnd)
    {
        public readonly List<Particle> Living = new();
        float carry;

        public void Step(float dt, Vector3 origin, Vector3 direction)
        {
            for (int i = 0; i < Living.Count;)
            {
                var p = Living[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    Living[i] = Living[^1];
                    Living.RemoveAt(Living.Count - 1);
                    continue;
                }
                p.Position += p.Velocity * dt;
                p.Size += settings.SizeGrowth * dt;
                Living[i] = p;
                i++;
            }
            if (!settings.Emitting) return;
            carry += settings.Rate * dt;
            while (carry >= 1f)
            {
                carry -= 1f;
                if (Living.Count >= settings.MaxParticles) continue;
                var jitter = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * settings.Spread;
                Living.Add(new Particle { Position = origin, Velocity = (direction + jitter) * settings.Speed, Lifetime = settings.Lifetime, Size = settings.Size });
            }
        }
    }

    // The frame times of a run: a fixed step, a stretch of uneven frames as in the window, a pause,
    // and a fixed step of another length.
    static float FrameTime(int frame) => frame switch
    {
        < 250 => 1f / 60f,
        < 400 => 1f / 60f + (frame % 7) * 0.002f,
        < 420 => 0f,
        _ => 1f / 30f,
    };

    [Theory]
    // Well under the cap, as the night's props run; held at the cap, where a late death would skip a
    // birth; and with the lifetime changed while particles live, so a younger one may go first.
    [InlineData(14f, 1.6f, 24, 1.6f)]
    [InlineData(30f, 1.2f, 8, 1.2f)]
    [InlineData(14f, 1.6f, 40, 0.5f)]
    public void particles_live_die_and_are_born_as_a_frame_by_frame_simulation_has_them(float rate, float lifetime, int max, float laterLifetime)
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("Sparks");
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = rate;
        e.Lifetime = lifetime;
        e.MaxParticles = max;
        e.Speed = 0.35f;
        e.Size = 0.14f;
        e.SizeGrowth = -0.04f;
        e.Spread = 1.2f;
        var rnd = new RandomSource(rt.Random.Seed);
        var reference = new Reference(e, rnd);
        for (int frame = 0; frame < 900; frame++)
        {
            // Frames of uneven length, as in the window, and an emitter that moves and turns.
            float dt = FrameTime(frame);
            if (frame == 200 || frame == 430) e.Lifetime = laterLifetime;
            if (frame == 330 || frame == 500) e.Lifetime = lifetime;
            o.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3f, frame * 0.01f, 0f);
            o.Transform.Rotation = Mathx.Euler(0f, frame * 2f, 10f);
            if (frame == 700) e.Emitting = false;
            rt.Step(dt);
            reference.Step(dt, o.Transform.Position, o.Transform.TransformDirection(e.Direction));

            Assert.Equal(reference.Living.Count, e.ParticleCount);
            // Places are read now and then, as a drawing would every frame: in between only ages move.
            if (frame % 3 != 0) continue;
            var living = e.Particles;
            for (int i = 0; i < living.Length; i++)
            {
                var want = reference.Living[i];
                Assert.Equal(want.Age, living[i].Age);
                Assert.Equal(want.Lifetime, living[i].Lifetime);
                Assert.Equal(want.Velocity, living[i].Velocity);
                Assert.True(Vector3.Distance(want.Position, living[i].Position) < 1e-4f, $"frame {frame}: {living[i].Position} for {want.Position}");
                Assert.Equal(want.Size, living[i].Size, 1e-4f);
            }
        }
        // The last have gone, and the same numbers were drawn for the births.
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(rnd.NextUInt(), rt.Random.NextUInt());
    }
}
