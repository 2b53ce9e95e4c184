using Starhelm.Util;

namespace Starhelm.Services;

/// <summary>The two animation switches: the typewriter and the answer/gauge animations. The automatic player turns both off.</summary>
public sealed class AppConfig : Singleton<AppConfig>
{
    public bool TextWriterAnimationEnabled = true;
    public bool ResponseAnimationEnabled = true;

    /// <summary>
    /// The switches as they stand, or their defaults where no instance can exist (headless tools). The player's
    /// reduced motion turns the typewriter off too.
    /// </summary>
    public static bool TextWriterAnimation => (Instance?.TextWriterAnimationEnabled ?? true) && !PlayerSettings.ReducedMotion;

    public static bool ResponseAnimation => Instance?.ResponseAnimationEnabled ?? true;
}
