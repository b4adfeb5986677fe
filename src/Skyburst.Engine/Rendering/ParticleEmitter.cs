using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// A small particle system: on <see cref="Play"/> it emits a burst, optionally keeps emitting for
/// <see cref="Duration"/> seconds, and the particles fly out, slow down, grow or shrink and fade.
/// </summary>
/// <remarks>
/// Particles live in world space in a fixed array made at creation, so playing allocates nothing.
/// <see cref="IsPlaying"/> stays true until the emission is over and the last particle has faded.
/// </remarks>
public sealed class ParticleEmitter : Component, IDrawable, IFrameHook
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private float _emitClock;
    private float _emitCarry;
    private bool _emitting;

    /// <summary>The particle texture (the renderer's material texture).</summary>
    public Sprite? Texture { get; set; }
    public int MaxParticles { get; set; } = 64;
    public int Burst { get; set; } = 24;
    public float Rate { get; set; }
    public float Duration { get; set; } = 0.5f;
    public bool Looping { get; set; }
    public bool PlayOnActivate { get; set; }
    public float MinSpeed { get; set; } = 0.5f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinLife { get; set; } = 0.4f;
    public float MaxLife { get; set; } = 1.0f;
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 1.2f;
    public float Drag { get; set; } = 2f;
    public Color32 StartColor { get; set; } = new(255, 240, 180);
    public Color32 EndColor { get; set; } = new(200, 60, 20, 0);
    public int SortingOrder { get; set; } = 20;

    /// <summary>Width of a particle over its height (1 for square pictures; below 1 for streaks).</summary>
    public float Aspect { get; set; } = 1f;

    /// <summary>Turns each particle along its flight (its picture's top leading) instead of spinning it.</summary>
    public bool AlongFlight { get; set; }

    /// <summary>Scales the sizes and speeds of the particles emitted from now on: one emitter, a small or a large burst.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Scales the lives of the particles emitted from now on.</summary>
    public float LifeScale { get; set; } = 1f;

    public bool IsPlaying => _emitting || _alive > 0;
    public int AliveCount => _alive;

    int IDrawable.CreationOrder => Order;
    bool IDrawable.IsVisible => _alive > 0 && Texture != null && IsActive;
    bool IDrawable.IsDestroyedDrawable => Destroyed;

    protected internal override void OnCreate() => _particles = new Particle[Math.Max(1, MaxParticles)];

    protected internal override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivate()
    {
        _alive = 0;
        _emitting = false;
    }

    public void Play()
    {
        if (_particles.Length == 0) _particles = new Particle[Math.Max(1, MaxParticles)];
        _emitting = true;
        _emitClock = 0f;
        _emitCarry = 0f;
        for (var i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => _emitting = false;

    private void Emit()
    {
        if (_alive >= _particles.Length) return;
        var p = gameObject.Position;
        var dir = ShowRandom.InUnitDisc();
        if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitY;
        dir = Vector2.Normalize(dir);
        ref var q = ref _particles[_alive++];
        q.Position = new Vector2(p.X, p.Y);
        q.Velocity = dir * (ShowRandom.Between(MinSpeed, MaxSpeed) * Scale);
        q.Age = 0f;
        q.Life = ShowRandom.Between(MinLife, MaxLife) * LifeScale;
        q.Size = ShowRandom.Between(0.7f, 1.3f) * Scale;
        q.Spin = ShowRandom.Between(-180f, 180f);
        q.Rotation = ShowRandom.Between(0f, 360f);
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (_emitting)
        {
            _emitClock += dt;
            if (Rate > 0f)
            {
                _emitCarry += Rate * dt;
                while (_emitCarry >= 1f)
                {
                    _emitCarry -= 1f;
                    Emit();
                }
            }
            if (!Looping && _emitClock >= Duration) _emitting = false;
        }
        var damp = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < _alive;)
        {
            ref var q = ref _particles[i];
            q.Age += dt;
            if (q.Age >= q.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            q.Position += q.Velocity * dt;
            q.Velocity *= damp;
            q.Rotation += q.Spin * dt;
            i++;
        }
    }

    void IDrawable.Draw(IRenderBackend backend, in WorldView view)
    {
        var tex = Texture;
        if (tex == null) return;
        for (var i = 0; i < _alive; i++)
        {
            ref var q = ref _particles[i];
            var t = q.Age / q.Life;
            var size = (StartSize + (EndSize - StartSize) * t) * q.Size;
            if (!view.MayShow(q.Position.X, q.Position.Y, size)) continue;
            var c = view.ToCanvas(q.Position.X, q.Position.Y);
            var px = size * view.PixelsPerUnit;
            // Canvas rotation is clockwise; a picture pointing up follows a world velocity (x, y) at atan2(x, y).
            var rotation = AlongFlight ? MathF.Atan2(q.Velocity.X, q.Velocity.Y) * (180f / MathF.PI) : q.Rotation;
            backend.DrawSprite(tex, c, new Vector2(px * Aspect, px), rotation, Color32.Lerp(StartColor, EndColor, t));
        }
    }
}
