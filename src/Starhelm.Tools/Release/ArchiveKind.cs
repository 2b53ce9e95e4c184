/*
 * Tells apart the archive forms for Linux, Windows and macOS.
 */
namespace Starhelm.Tools.Release;

public enum ArchiveKind
{
    LinuxTarball,
    WindowsZip,
    MacAppZip,
}
