namespace Tovrin.Run;

/// <summary>
/// Where the run controller takes its <see cref="RunProfile"/> from at the start of every run. One per
/// game scene, registered where the scene is built (the player's profile; a fixed one in tests).
/// </summary>
public interface IRunProfileSource
{
    RunProfile Read();
}
