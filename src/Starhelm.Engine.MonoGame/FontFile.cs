namespace Starhelm.Engine.MonoGame;

/// <summary>A font file and, for a collection (.ttc), which face of it.</summary>
internal readonly record struct FontFile(string Path, int Face = 0)
{
    public override string ToString() => Face == 0 ? Path : $"{Path} (face {Face})";
}
