using System.Numerics;

namespace Starhelm.Engine.Rendering;

/// <summary>
/// What one frame draws, in order (later entries on top). Built by the engine after layout and read by the
/// window backend, or by tests that ask where things are. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawCommand[] upcoming = new DrawCommand[32];

    public int Count { get; private set; }

    /// <summary>The camera offset for this frame, in canvas units (the camera shake moves it).</summary>
    public Vector2 CameraOffset { get; set; }

    public ref DrawCommand this[int index] => ref commands[index];

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>
    /// Pictures placed in the scene but not drawn this frame (the hidden face of a turning card, a group faded
    /// out): the window prepares them ahead so they are ready when they show.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Upcoming => upcoming.AsSpan(0, UpcomingCount);

    public int UpcomingCount { get; private set; }

    public void Clear()
    {
        // Drop references so sprites and payloads of old frames can be collected.
        Array.Clear(commands, 0, Count);
        Array.Clear(upcoming, 0, UpcomingCount);
        Count = 0;
        UpcomingCount = 0;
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

    /// <summary>Notes a picture that is placed but not drawn this frame (see <see cref="Upcoming"/>).</summary>
    public void AddUpcoming(in Matrix3x2 matrix, Vector2 size, Sprite sprite)
    {
        if (UpcomingCount == upcoming.Length)
            Array.Resize(ref upcoming, upcoming.Length * 2);
        ref var command = ref upcoming[UpcomingCount++];
        command = default;
        command.Kind = DrawKind.Quad;
        command.Matrix = matrix;
        command.Size = size;
        command.Sprite = sprite;
        command.Color = Color.White;
        command.Uv = new Vector4(0, 0, 1, 1);
        command.Fill = 1f;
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
