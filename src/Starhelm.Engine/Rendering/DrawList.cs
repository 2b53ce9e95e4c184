using System.Numerics;

namespace Starhelm.Engine.Rendering;

/// <summary>
/// What one frame draws, in order (later entries on top). Built by the engine after layout and read by the
/// window backend, or by tests that ask where things are. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>The camera offset for this frame, in canvas units (the camera shake moves it).</summary>
    public Vector2 CameraOffset { get; set; }

    public ref DrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so sprites and payloads of old frames can be collected.
        Array.Clear(commands, 0, Count);
        Count = 0;
        CameraOffset = Vector2.Zero;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var command = ref commands[Count++];
        command = default;
        command.Kind = kind;
        command.Color = Color.White;
        command.Uv = new Vector4(0, 0, 1, 1);
        command.Fill = 1f;
        return ref command;
    }

    public void AddQuad(in Matrix3x2 matrix, Vector2 size, Sprite? sprite, Color color, string? tag = null)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Matrix = matrix;
        c.Size = size;
        c.Sprite = sprite;
        c.Color = color;
        c.Tag = tag;
    }
}
