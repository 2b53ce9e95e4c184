namespace Starhelm.Engine.Storage;

/// <summary>Reads one stored list item from its UTF-8 text.</summary>
public delegate T ListItemReader<out T>(ReadOnlySpan<byte> utf8);
