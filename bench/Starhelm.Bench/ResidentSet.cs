namespace Starhelm.Bench;

/// <summary>A process's resident set by kind of mapping, in bytes (see <see cref="DesktopGame.Resident"/>).</summary>
public readonly record struct ResidentSet(long GlDriver, long OtherFiles, long Anonymous, long Shared)
{
    public long Total => GlDriver + OtherFiles + Anonymous + Shared;
}
