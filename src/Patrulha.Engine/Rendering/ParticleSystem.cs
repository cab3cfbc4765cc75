/*
 * Simulates particle effects on the CPU: each system holds its settings, a playback clock and a
 * capped list of live particles. Play starts the clock, and once a frame the render world calls
 * Simulate, which first ages and moves the existing particles and then emits new ones through Emit
 * and NewParticle. Playing and emitting are separate flags, so particles already in the air finish
 * their lives after emission ends. The host only reads the resulting list.
 */
using System.Numerics;

namespace Patrulha.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Cone, Sphere, Box }

/// <summary>
/// Emits particles that live on game time; the render world moves them each frame and the host
/// draws them as camera-facing squares.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// The start values are copied into a particle at its birth, so changing them affects later
    /// particles only; gravity and simulation speed are read on each step and act on living ones
    /// too.
    /// </summary>
    [Serializable]
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        public float startDelay;
        public float startLifetime = 5f;
        public float startSpeed = 5f;
        public float startSize = 1f;
        public Color startColor = Color.white;
        /// <summary>Multiplies the world's gravity (9.81 down).</summary>
        public float gravityModifier;
        public int maxParticles = 1000;
        /// <summary>
        /// Living particles are not converted when this changes; their stored positions are simply
        /// read in the other space.
        /// </summary>
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second.</summary>
        public float rateOverTime = 10f;
        /// <summary>Particles emitted at once when the system starts playing.</summary>
        public int burstCount;
    }

    [Serializable]
    public sealed class ShapeModule
    {
        /// <summary>
        /// When off, particles leave the origin straight along +Z.
        /// </summary>
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        /// <summary>
        /// Largest start distance for a sphere, half the side for a box; the cone does not read it
        /// and starts at a single point.
        /// </summary>
        public float radius = 1f;
    }

    /// <summary>One particle; position in world space, or in the system's space when it simulates locally.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
        public float remainingLifetime => lifetime - age;
    }

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    /// <summary>Drawn on each particle; null uses a soft white dot.</summary>
    public Material? material;
    /// <summary>
    /// Zero takes the instance ID as seed. It is read when the first particle is made; later
    /// changes have no effect.
    /// </summary>
    public int randomSeed;

    [NonCloned] private readonly List<Particle> _particles = new();
    [NonCloned] private bool _playing;
    [NonCloned] private bool _emitting;
    [NonCloned] private bool _awakePlayed;
    [NonCloned] private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the rate, carried from step to step.
    /// </summary>
    [NonCloned] private float _emitDebt;
    [NonCloned] private Random? _random;

    /// <summary>
    /// Stays true while paused, and for a one-shot system until its last particle has died.
    /// </summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _particles.Count == 0;
    public bool isPaused { get; private set; }
    public int particleCount => _particles.Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The living particles, for the host to draw.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    private Random Rng => _random ??= randomSeed != 0 ? new Random(randomSeed) : new Random(GetInstanceID());

    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Children()) ps.PlaySelf();
        else PlaySelf();
    }

    /// <summary>
    /// A call while already playing only lifts the pause; clock and burst do not restart. With a
    /// start delay the burst is left to Simulate, which fires it when the clock crosses the delay.
    /// </summary>
    private void PlaySelf()
    {
        isPaused = false;
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        if (emission.enabled && emission.burstCount > 0 && main.startDelay <= 0f) Emit(emission.burstCount);
    }

    /// <summary>
    /// Without clearing, living particles keep moving and ageing, because Simulate handles them
    /// before it checks the playing flag.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in withChildren ? Children() : new[] { this })
        {
            ps._playing = false;
            ps._emitting = false;
            ps.isPaused = false;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps._particles.Clear();
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in withChildren ? Children() : new[] { this }) ps.isPaused = true;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in withChildren ? Children() : new[] { this }) ps._particles.Clear();
    }

    /// <summary>
    /// Callers act on this list alone, so it has to contain this system as well as those below it.
    /// </summary>
    private ParticleSystem[] Children() => gameObject.GetComponentsInChildren<ParticleSystem>(true);

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // Particles beyond the cap are dropped, not owed for later.
        for (int i = 0; i < count && _particles.Count < Math.Max(0, main.maxParticles); i++) _particles.Add(NewParticle());
    }

    private Particle NewParticle()
    {
        var rng = Rng;
        Vector3 dir, offset = Vector3.Zero;
        switch (shape.enabled ? shape.shapeType : ParticleSystemShapeType.Cone)
        {
            case ParticleSystemShapeType.Sphere:
                dir = RandomUnit(rng);
                // The distance is drawn evenly along the radius, so particles gather towards the
                // centre.
                offset = dir * shape.radius * (float)rng.NextDouble();
                break;
            case ParticleSystemShapeType.Box:
                dir = Vector3.UnitZ;
                // Each axis runs from -radius to +radius: a draw of 0.75 with radius 2 gives 0.25
                // * 2 * 2 = 1.
                offset = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * shape.radius * 2f;
                break;
            default:
                // A disabled shape also lands here; zero spread makes the direction exactly +Z.
                float spread = shape.enabled ? Math.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad : 0f;
                float a = (float)rng.NextDouble() * MathF.Tau;
                float tilt = (float)rng.NextDouble() * spread;
                dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(a), MathF.Sin(tilt) * MathF.Sin(a), MathF.Cos(tilt));
                break;
        }
        var p = new Particle
        {
            position = offset,
            velocity = dir * main.startSpeed,
            lifetime = Math.Max(0.0001f, main.startLifetime),
            size = main.startSize,
            color = main.startColor,
        };
        // The shape works in the system's own space, so only world simulation converts the result,
        // once, at birth.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            p.position = t.TransformPoint(p.position);
            p.velocity = t.TransformDirection(p.velocity);
        }
        return p;
    }

    private static Vector3 RandomUnit(Random rng)
    {
        // An even draw of height and of angle spreads directions evenly over the sphere.
        float z = (float)rng.NextDouble() * 2f - 1f, a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Moves the system on by the given game seconds: emission, ageing, motion.</summary>
    public void Simulate(float dt)
    {
        if (isPaused || dt <= 0f) return;
        dt *= main.simulationSpeed;
        var gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
        // Local particles need world-down expressed in the system's axes, or they would fall
        // sideways under a rotated object.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local)
            gravity = transform.InverseTransformDirection(gravity);
        // Runs backwards so that RemoveAt does not skip a particle. Particle is a struct, so the
        // changed copy must be written back.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
        if (!_playing) return;
        float before = _time;
        _time += dt;
        // Only the part of the step after the start delay emits: with a delay of 1, a step from
        // 0.9 to 1.2 counts as 0.2 seconds.
        float active = MathF.Max(0f, _time - main.startDelay) - MathF.Max(0f, before - main.startDelay);
        if (before < main.startDelay && _time >= main.startDelay && emission.enabled && emission.burstCount > 0) Emit(emission.burstCount);
        if (_emitting && emission.enabled && active > 0f)
        {
            // At 10 per second and steps of 0.016 the debt grows by 0.16; the seventh step reaches
            // 1.12, emits one and keeps 0.12.
            _emitDebt += active * emission.rateOverTime;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        float cycle = main.startDelay + main.duration;
        if (_time >= cycle)
        {
            if (main.loop)
            {
                // Taking off the duration alone lands past the delay, so the delay is not
                // repeated: with delay 1 and duration 5, 6.1 becomes 1.1.
                _time -= main.duration;
                if (emission.enabled && emission.burstCount > 0) Emit(emission.burstCount);
            }
            else _emitting = false;
        }
        // A finished one-shot system stops once its last particle has died.
        if (!_emitting && !main.loop && _particles.Count == 0) _playing = false;
    }

    internal override void EngineEnable()
    {
        RenderWorld.Of(World).AddParticles(this);
        // Plays on the first enable only; enabling again resumes from the kept state. Children are
        // left out because each follows its own playOnAwake.
        if (main.playOnAwake && !_awakePlayed) { _awakePlayed = true; Play(false); }
    }

    internal override void EngineDisable() => RenderWorld.Of(World).RemoveParticles(this);
}
