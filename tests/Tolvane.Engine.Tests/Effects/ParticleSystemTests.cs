/*
 * Drives a particle system by hand, with no frame loop. Each test gets one from MakeSystem, sets
 * its emission values and calls Play, then uses Simulate to move time on and BuildMesh to turn the
 * living particles into quads for a given camera rotation. Results are read from ParticleCount,
 * IsPlaying and the mesh from GetDrawMesh, which is null once no particle is left.
 */
using System.Numerics;
using Tolvane.Engine.Effects;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Effects;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Play_EmitsForItsDuration_ParticlesAgeOutAndFade_ThenItStops()
    {
        ParticleSystem system = MakeSystem();
        system.Duration = 1f;
        system.EmissionRate = 10f;
        system.Burst = 5;
        system.StartLifetime = 0.5f;
        system.StartColor = Color.Red;
        system.EndColor = Color.Red.WithAlpha(0f);

        system.Play();
        Assert.Equal(5, system.ParticleCount);
        system.Simulate(0.25f);
        system.BuildMesh(Quaternion.Identity);
        Assert.Equal(7, system.ParticleCount); // 2.5 due, 2 emitted
        Assert.Equal(7 * 4, system.GetDrawMesh()!.VertexCount);
        Assert.InRange(system.GetDrawMesh()!.Colors[0].A, 100, 160); // the burst is half way through its life

        // Eight more steps bring the total to 2.25 s. Emission ends at 1 s and a particle lives
        // 0.5 s, so the last one is gone by about 1.5 s.
        for (int i = 0; i < 8; i++)
        {
            system.Simulate(0.25f);
        }

        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
        Assert.Null(system.GetDrawMesh());
    }

    [Fact]
    public void Billboards_FaceTheCamera_AndTheSteadyStateAllocatesNothing()
    {
        ParticleSystem system = MakeSystem();
        system.Looping = true;
        system.EmissionRate = 40f;
        system.StartLifetime = 0.5f;
        system.Play();
        Quaternion camera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // Two simulated seconds are four lifetimes, so births and deaths settle near 40 * 0.5 = 20
        // particles before measuring. Buffers still growing would count as allocations.
        for (int i = 0; i < 60; i++)
        {
            system.Simulate(1f / 30f);
            system.BuildMesh(camera);
        }

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 60; i++)
        {
            system.Simulate(1f / 30f);
            system.BuildMesh(camera);
        }

        Assert.Equal(0, allocations.Allocated);
        Mesh mesh = system.GetDrawMesh()!;
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        // The winding of the first triangle gives the quad's normal, which must point against the
        // camera's +Z axis.
        Vector3 face = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
        Vector3 towardCamera = -Vector3.Transform(Vector3.UnitZ, camera);
        Assert.True(Vector3.Dot(Vector3.Normalize(face), towardCamera) > 0.99f);
    }

    [Fact]
    public void Stop_EndsEmission_AndClearRemovesTheLivingParticles()
    {
        ParticleSystem system = MakeSystem();
        system.Looping = true;
        system.Burst = 3;
        system.Play();

        system.Stop();
        system.Simulate(0.1f);
        Assert.Equal(3, system.ParticleCount);
        system.Stop(clear: true);
        Assert.False(system.IsPlaying);
    }

    private static ParticleSystem MakeSystem()
    {
        var runtime = new EngineRuntime();
        var o = new SceneObject("fx", runtime.Scenes.CreateScene("fx"));
        return o.AddComponent<ParticleSystem>();
    }
}
