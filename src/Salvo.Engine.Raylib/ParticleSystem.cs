/*
 * Update matches each listed effect to an emitter that remembers its last play count, position and
 * the fraction of a particle still owed, and spawns from it. It then drops the emitters of effects
 * no longer listed and ages and moves the particles, which live on without their emitter. Live
 * particles fill the first count slots of a fixed array in no lasting order. Draw only reads them,
 * so time passes in Update alone.
 */
using System.Numerics;

namespace Salvo.Engine.Raylib;

/// <summary>
/// A small CPU particle system for the effects components ask for: an aura orbiting its node, a trail left
/// behind it, a one-shot explosion, a shield bubble and a fire flash. Particles are pooled; their colours are
/// quantised to a few alpha steps so that they batch into a handful of draws.
/// </summary>
internal sealed class ParticleSystem
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    private sealed class Emitter
    {
        public int PlaysSeen;
        public float Accumulator;
        public Vector3 LastPosition;
        public bool Seen;
    }

    private readonly Particle[] particles = new Particle[4096];
    private int count;
    private readonly Dictionary<ParticleEffect, Emitter> emitters = new();
    private readonly List<ParticleEffect> gone = new();
    private readonly SeededRandom random = new(12345);

    public void Update(float dt, List<ParticleEffect> effects)
    {
        foreach (var e in emitters.Values) e.Seen = false;
        foreach (var effect in effects)
        {
            if (!emitters.TryGetValue(effect, out var emitter))
            {
                // Starting at the node keeps a trail's first particles from being strewn from the
                // world origin.
                emitter = new Emitter { LastPosition = effect.Node.Position };
                emitters.Add(effect, emitter);
            }
            emitter.Seen = true;
            Emit(effect, emitter, dt);
        }
        gone.Clear();
        foreach (var (effect, emitter) in emitters) if (!emitter.Seen) gone.Add(effect);
        foreach (var effect in gone) emitters.Remove(effect);

        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle fills the hole; walking downwards means it has already
                // been aged in this pass, so none is skipped or aged twice.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= 2f * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit(ParticleEffect effect, Emitter emitter, float dt)
    {
        var at = effect.Node.Position;
        switch (effect.Effect)
        {
            case "explosion" or "fire":
                // A changed count fires one burst, however many plays came since the last update.
                if (effect.PlayCount != emitter.PlaysSeen)
                {
                    emitter.PlaysSeen = effect.PlayCount;
                    int n = effect.Effect == "explosion" ? 36 : 12;
                    float speed = effect.Effect == "explosion" ? 5f : 2.5f;
                    for (int i = 0; i < n; i++) Spawn(at, RandomDirection() * speed * random.Range(0.4f, 1f), 0.5f, 0.16f, effect.Color);
                }
                break;
            case "aura" when effect.IsPlaying:
                Rate(emitter, dt, 30f, () => Spawn(at + RandomDirection() * 0.35f, Vector3.UnitY * 0.6f, 0.35f, 0.07f, effect.Color));
                break;
            case "trail" when effect.IsPlaying:
                Rate(emitter, dt, 60f, () => Spawn(Vector3.Lerp(emitter.LastPosition, at, random.Value), Vector3.Zero, 0.3f, 0.12f, effect.Color));
                break;
        }
        // Moved on even while a trail is paused, so resuming does not streak across the gap; it
        // must follow the switch, which spreads the trail from the old position.
        emitter.LastPosition = at;
    }

    private static void Rate(Emitter emitter, float dt, float perSecond, Action spawn)
    {
        // At 60 per second a 0.02 s step adds 1.2: one spawn now, and 0.2 carried over.
        emitter.Accumulator += dt * perSecond;
        while (emitter.Accumulator >= 1f)
        {
            emitter.Accumulator -= 1f;
            spawn();
        }
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 1f), random.Range(-1f, 1f));
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    private void Spawn(Vector3 position, Vector3 velocity, float life, float size, Color color)
    {
        // When the pool is full the new particle is dropped and the live ones stay.
        if (count == particles.Length) return;
        particles[count++] = new Particle { Position = position, Velocity = velocity, Life = life, Size = size, Color = color };
    }

    /// <summary>Hands each live particle to <paramref name="add"/> with a fading, quantised colour.</summary>
    public void Draw(Action<Vector3, float, Color> add)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float left = 1f - p.Age / p.Life;
            // Rounded up to quarters: with 0.6 of its life left a particle gets 0.75 * 0.9 =
            // 0.675, and it never reaches zero while alive.
            float alpha = MathF.Ceiling(left * 4f) / 4f * 0.9f;
            add(p.Position, p.Size * (0.5f + 0.5f * left), p.Color.WithAlpha(alpha));
        }
    }
}
