using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Effects;

/// <summary>
/// A simple particle effect drawn as camera-facing quads with its material (an alpha-blended or additive one). After
/// <see cref="Play"/> it emits for <see cref="Duration"/> seconds (again and again when looping): a burst at the start
/// and <see cref="EmissionRate"/> per second, each particle flying out from the object in a cone around its up axis,
/// living <see cref="StartLifetime"/> seconds while its colour goes from the start to the end colour and its size by
/// the size factor. Particles live in world space, so moving the object later does not drag them. The quads face the
/// first camera drawn (lowest depth). Simulation and the mesh rebuild allocate nothing once the buffers have grown.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float Duration = 1f;

    public bool Looping;

    /// <summary>Starts playing when the object is enabled.</summary>
    public bool PlayOnEnable;

    public float StartLifetime = 1f;

    public float StartSpeed = 2f;

    public float StartSize = 0.3f;

    public Color StartColor = Color.White;

    /// <summary>The colour at the end of each particle's life (fade out with a clear alpha).</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once at the start of each pass.</summary>
    public int Burst;

    /// <summary>Half angle in degrees of the emission cone around the object's up axis.</summary>
    public float ConeAngle = 25f;

    /// <summary>Acceleration along world y in units per second squared (negative falls).</summary>
    public float Gravity;

    public int MaxParticles = 100;

    private readonly Mesh _mesh = new("particles");
    private Particle[] _particles = Array.Empty<Particle>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[] _indices = Array.Empty<int>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    private uint _random = 0x9E3779B9;

    /// <summary>True from <see cref="Play"/> until emission stopped and the last particle died.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <inheritdoc />
    public override Bounds LocalBounds => _mesh.Bounds;

    /// <inheritdoc />
    public override Matrix4x4 LocalToWorldMatrix => Matrix4x4.Identity;

    /// <summary>Starts a new pass: the burst now, then steady emission.</summary>
    public void Play()
    {
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
            _mesh.Clear();
        }
    }

    /// <summary>Moves the effect on by <paramref name="deltaTime"/> seconds (the frame update does this with the frame time).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        if (_emitting)
        {
            _time += deltaTime;
            _emitDebt += EmissionRate * deltaTime;
            int due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
            if (_time >= Duration)
            {
                if (Looping)
                {
                    _time -= Duration;
                    Emit(Burst);
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        var gravity = new Vector3(0f, Gravity * deltaTime, 0f);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            _particles[kept++] = p;
        }

        _count = kept;
    }

    /// <summary>Rebuilds the quads to face a camera at <paramref name="cameraRotation"/>.</summary>
    public void BuildMesh(Quaternion cameraRotation)
    {
        int vertices = _count * 4;
        if (_positions.Length < vertices)
        {
            int capacity = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, capacity);
            Array.Resize(ref _uvs, capacity);
            Array.Resize(ref _colors, capacity);
            Array.Resize(ref _indices, capacity / 4 * 6);
        }

        Vector3 right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            float life = p.Age / p.Lifetime;
            float half = 0.5f * StartSize * (1f + ((EndSizeFactor - 1f) * life));
            Vector3 r = right * half, u = up * half;
            int v = i * 4;
            _positions[v] = p.Position - r - u;
            _positions[v + 1] = p.Position - r + u;
            _positions[v + 2] = p.Position + r + u;
            _positions[v + 3] = p.Position + r - u;
            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(0f, 1f);
            _uvs[v + 2] = new Vector2(1f, 1f);
            _uvs[v + 3] = new Vector2(1f, 0f);
            Color32 color = Color32.FromColor(Color.Lerp(StartColor, EndColor, life));
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
            // Clockwise as the camera sees it: bottom left, top left, top right.
            int t = i * 6;
            _indices[t] = v;
            _indices[t + 1] = v + 1;
            _indices[t + 2] = v + 2;
            _indices[t + 3] = v;
            _indices[t + 4] = v + 2;
            _indices[t + 5] = v + 3;
        }

        _mesh.SetVertices(_positions.AsSpan(0, vertices));
        _mesh.SetUvs(_uvs.AsSpan(0, vertices));
        _mesh.SetColors(_colors.AsSpan(0, vertices));
        _mesh.SetIndices(_indices.AsSpan(0, _count * 6));
    }

    /// <inheritdoc />
    public override Mesh? GetDrawMesh() => _count > 0 ? _mesh : null;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Runtime is { } runtime)
        {
            Simulate(runtime.Time.DeltaTime);
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        RenderWorld? world = Runtime?.Rendering;
        Camera? facing = null;
        if (world is not null)
        {
            IReadOnlyList<Camera> cameras = world.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (facing is null || cameras[i].Depth < facing.Depth)
                {
                    facing = cameras[i];
                }
            }
        }

        BuildMesh(facing?.Transform.Rotation ?? Quaternion.Identity);
    }

    private void Emit(int count)
    {
        if (_particles.Length < MaxParticles)
        {
            Array.Resize(ref _particles, MaxParticles);
        }

        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int n = 0; n < count && _count < Math.Min(MaxParticles, _particles.Length); n++)
        {
            // A direction inside the cone: tilt from up by up to the cone angle, around a random heading.
            float tilt = Next() * ConeAngle * MathF.PI / 180f;
            float heading = Next() * 2f * MathF.PI;
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(heading), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(heading));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * StartSpeed,
                Lifetime = Math.Max(1e-3f, StartLifetime),
            };
        }
    }

    /// <summary>A uniform number in [0, 1) from a per-system xorshift generator (deterministic, allocation-free).</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
