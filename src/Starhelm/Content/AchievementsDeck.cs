namespace Starhelm.Content;

/// <summary>Every achievement, in definition order.</summary>
public class AchievementsDeck : Deck<Achievement>
{
}
