namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The particle systems and their simulation.</summary>
    public ParticleSimulator Particles { get; private set; } = null!;

    partial void InstallParticles() => Particles = AddSystem(new ParticleSimulator(Clock));
}
