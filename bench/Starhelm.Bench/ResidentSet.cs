namespace Starhelm.Bench;

/// <summary>
/// A process's resident set by kind of mapping, in bytes (see <see cref="DesktopGame.Resident"/>), and its VmRSS
/// read right after: the kinds are added up over the walk through smaps while the game runs on, so memory that
/// moved meanwhile can be counted twice; VmRSS is the kernel's own count.
/// </summary>
public readonly record struct ResidentSet(long GlDriver, long OtherFiles, long Anonymous, long Shared, long Resident);
