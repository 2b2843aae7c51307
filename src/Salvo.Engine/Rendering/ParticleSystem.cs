using System.Numerics;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Rendering;

/// <summary>
/// A small CPU particle system for the effects: an aura rising around its node, a trail left behind it, a
/// one-shot explosion and a fire flash. Particles live in a fixed pool and become see-through speck
/// instances of the frame's batches.
/// </summary>
internal sealed class ParticleSystem
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    private struct Blast
    {
        public Vector3 Position;
        public float Age;
        public Color Color;
    }

    /// <summary>An explosion's flash (a see-through ball that swells and fades) and its shockwave ring on the ground.</summary>
    public const float FlashLife = 0.18f, FlashStart = 0.4f, FlashEnd = 1.6f;
    public const float WaveLife = 0.35f, WaveStart = 0.3f, WaveEnd = 2.4f;

    private readonly Particle[] particles = new Particle[4096];
    private int count;
    private readonly Blast[] blasts = new Blast[64];
    private int blastCount;

    public int BlastCount => blastCount;
    private readonly SeededRandom random = new(12345);

    public int Count => count;

    /// <summary>Emits for one effect that is on this frame.</summary>
    public void Emit(ParticleEffect effect, float dt)
    {
        // Most effects wait for a play; they cost nothing, not even their node's placement.
        if (!effect.IsPlaying && effect.PlayCount == effect.PlaysSeen)
        {
            effect.Emitting = false;
            return;
        }
        var at = effect.Node.Position;
        // An emitter that was off starts its trail where it is now, not where it was left.
        if (!effect.Emitting)
        {
            effect.Emitting = true;
            effect.LastPosition = at;
            effect.Accumulator = 0f;
        }
        switch (effect.Effect)
        {
            case EffectKind.Explosion or EffectKind.Fire:
                if (effect.PlayCount != effect.PlaysSeen)
                {
                    effect.PlaysSeen = effect.PlayCount;
                    bool explosion = effect.Effect == EffectKind.Explosion;
                    int n = explosion ? 36 : 12;
                    float speed = explosion ? 5f : 2.5f;
                    for (int i = Math.Min(n, Room); i > 0; i--) Spawn(at, RandomDirection() * speed * random.Range(0.4f, 1f), 0.5f, 0.16f, effect.Color);
                    if (explosion && blastCount < blasts.Length) blasts[blastCount++] = new Blast { Position = at, Color = effect.Color };
                }
                break;
            case EffectKind.Aura when effect.IsPlaying:
                for (int i = Math.Min(Due(effect, dt, 30f), Room); i > 0; i--) Spawn(at + RandomDirection() * 0.35f, Vector3.UnitY * 0.6f, 0.35f, 0.07f, effect.Color);
                break;
            case EffectKind.Trail when effect.IsPlaying:
                for (int i = Math.Min(Due(effect, dt, 60f), Room); i > 0; i--) Spawn(Vector3.Lerp(effect.LastPosition, at, random.Value), Vector3.Zero, 0.3f, 0.12f, effect.Color);
                break;
        }
        effect.LastPosition = at;
    }

    // A full pool takes no more particles, so none is worked out only to be dropped.
    private int Room => particles.Length - count;

    /// <summary>How many particles a steady emitter owes after <paramref name="dt"/> more seconds.</summary>
    private static int Due(ParticleEffect effect, float dt, float perSecond)
    {
        effect.Accumulator += dt * perSecond;
        int due = (int)effect.Accumulator;
        effect.Accumulator -= due;
        return due;
    }

    /// <summary>
    /// Ages and moves every particle, drops the expired ones, and adds the others, shrinking and fading with
    /// age, to <paramref name="batch"/>.
    /// </summary>
    public void Advance(float dt, DrawBatch batch)
    {
        batch.Reserve(batch.Count + count);
        float fall = 2f * dt;
        // Backwards, so that the particle moved into an expired one's place has already had its turn.
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            float left = 1f - p.Age / p.Life;
            // The fade goes in four steps, rounded up, so that specks stay bright for most of their life.
            float alpha = MathF.Ceiling(left * 4f) / 4f * 0.9f;
            batch.AddScaled(p.Size * (0.5f + 0.5f * left), p.Position, p.Color with { A = alpha });
        }
    }

    /// <summary>
    /// Ages the blasts, drops the spent ones, and adds each live one's flash to <paramref name="flashes"/> and
    /// its shockwave to <paramref name="waves"/> as a ring on the ground below it.
    /// </summary>
    public void AdvanceBlasts(float dt, DrawBatch flashes, List<RingItem> waves, Func<Vector3, float> groundBelow)
    {
        for (int i = blastCount - 1; i >= 0; i--)
        {
            ref var b = ref blasts[i];
            b.Age += dt;
            if (b.Age >= MathF.Max(FlashLife, WaveLife))
            {
                blasts[i] = blasts[--blastCount];
                continue;
            }
            if (b.Age < FlashLife)
            {
                float t = b.Age / FlashLife;
                var flash = Color.Lerp(Color.White, b.Color, t);
                flashes.AddScaled(FlashStart + (FlashEnd - FlashStart) * Easing.OutQuad(t), b.Position, flash with { A = 0.85f * (1f - t) });
            }
            if (b.Age < WaveLife)
            {
                float t = b.Age / WaveLife;
                var centre = b.Position with { Y = groundBelow(b.Position) };
                waves.Add(new RingItem(centre, WaveStart + (WaveEnd - WaveStart) * Easing.OutQuad(t), Color.White.WithAlpha(0.8f * (1f - t))));
            }
        }
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 1f), random.Range(-1f, 1f));
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    private void Spawn(Vector3 position, Vector3 velocity, float life, float size, Color color) => particles[count++] = new Particle { Position = position, Velocity = velocity, Life = life, Size = size, Color = color };
}
