using System.Runtime.CompilerServices;

namespace Starhelm.Util;

/// <summary>The name a tween runs under: the thing it moves and what of it; one owner never runs two tweens under one name.</summary>
internal readonly struct TweenKey : IEquatable<TweenKey>
{
    public TweenKey(object target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(key);
        Target = target;
        Key = key;
    }

    public object Target { get; }

    public string Key { get; }

    // The target by identity: a target that compares equal to another is still another thing on the screen.
    public bool Equals(TweenKey other) => ReferenceEquals(Target, other.Target) && string.Equals(Key, other.Key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TweenKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Target), Key.GetHashCode(StringComparison.Ordinal));
}
