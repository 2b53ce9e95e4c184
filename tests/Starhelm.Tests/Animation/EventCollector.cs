using Starhelm.Engine.Animation;
using Starhelm.Engine.Scenes;

namespace Starhelm.Tests.Animation;

/// <summary>Receives animation events and writes them down as "Function:Parameter".</summary>
public sealed class EventCollector : Component, IAnimationEventReceiver
{
    public List<string> Heard { get; } = [];

    public void OnAnimationEvent(AnimationEvent e) => Heard.Add($"{e.Function}:{e.Parameter}");
}
