/*
 * Runs the game host inside the test process and lets a scripted component play the part of a
 * pad's owner. The test sets the environment, registers a scene that creates PadScript, and blocks
 * in Run until the script asks to quit. PadScript acts on SDL at fixed frame numbers and records
 * what the engine's input reports between those steps. The assertions read its properties after
 * the host is gone.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.MonoGame;
using Starhelm.Engine.Scenes;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.EndToEnd;

/// <summary>
/// The window's pad reader with a real device: SDL's virtual joystick, plugged into the running window a few
/// frames in, tilted and pressed through SDL itself, then unplugged. The window runs in this process, because a
/// virtual joystick belongs to the process that made it.
/// </summary>
[Collection("Window")]
public sealed partial class VirtualPadWindowTests(XServer x)
{
    [WindowFact]
    public void A_pad_plugged_in_mid_game_is_read_tilted_and_pressed_and_its_unplugging_is_seen()
    {
        // Set through libc because on Unix .NET's own Environment calls change only a managed
        // copy, which native SDL does not see. Both variables must be in place before the host
        // starts SDL.
        Native.SetEnvironment("DISPLAY", x.Display, 1);
        // No sound card is needed for this; a missing one only makes the window silent.
        Native.SetEnvironment("SDL_AUDIODRIVER", "dummy", 1);
        var engine = new EngineCore();
        // Filled by the scene factory while the host runs; still null afterwards if the scene was
        // never built.
        PadScript? made = null;
        engine.RegisterScene("Pad", scene => made = new SceneObject("Script", scene).AddComponent<PadScript>());
        using (var host = new GameHost(engine, new HostOptions { Title = "Starhelm pad test" }))
        {
            host.Ready += _ => engine.LoadScene("Pad");
            host.Run();
        }
        var script = made ?? throw new InvalidOperationException("The window never built its scene.");

        // The checks follow the script's order, so the first to fail names the earliest step that
        // went wrong.
        Assert.True(script.AttachedIndex >= 0, "SDL made no virtual joystick: " + script.Error);
        Assert.False(script.ConnectedBeforePlug, "a pad was seen before one was plugged in");
        Assert.True(script.SeenConnected, "the reader never saw the pad plugged in mid-game");
        // The stick was set to 0.8 right and -0.5 in SDL's terms. The engine's y grows upwards, so
        // the second value is expected as about +0.5.
        Assert.InRange(script.StickSeen.X, 0.75f, 0.85f);
        Assert.InRange(script.StickSeen.Y, 0.45f, 0.55f);
        // A is held from frame 50 until frame 60, so a count of one shows that a held button is
        // reported as a press once.
        Assert.Equal(1, script.PressesOfA);
        Assert.True(script.DPadDownSeen, "the d-pad went unseen");
        Assert.True(script.GoneAfterUnplug, "the pad was still read after it was unplugged");
    }

    /// <summary>Plugs, works and unplugs the virtual pad frame by frame and notes what the engine read.</summary>
    private sealed class PadScript : Component
    {
        private const int AxisLeftX = 0;
        private const int AxisLeftY = 1;
        private const int ButtonA = 0;
        private const int ButtonDPadDown = 12;
        /// <summary>
        /// The steps below count from this frame: plug at 20, tilt at 40, A down at 50, A up and
        /// d-pad down at 60, unplug at 80, quit at 110. Moving a step means moving the observation
        /// ranges at the end of Update too.
        /// </summary>
        private const int PlugFrame = 20;

        private int frame;
        private IntPtr joystick;

        public int AttachedIndex { get; private set; } = -1;
        public string Error { get; private set; } = "";
        public bool ConnectedBeforePlug { get; private set; }
        public bool SeenConnected { get; private set; }
        public Vector2 StickSeen { get; private set; }
        public int PressesOfA { get; private set; }
        public bool DPadDownSeen { get; private set; }
        public bool GoneAfterUnplug { get; private set; }

        protected override void Update()
        {
            frame++;
            var input = Engine.Input;
            // Accumulated with |= so that a single early sighting of a pad is kept.
            if (frame < PlugFrame)
                ConnectedBeforePlug |= input.Pad.Connected;
            switch (frame - PlugFrame)
            {
                case 0:
                    // A game controller with the usual six axes and fifteen buttons, no hats.
                    AttachedIndex = Native.AttachVirtual(1, 6, 15, 0);
                    // Fetched before Open, which could replace SDL's last error. The test shows it
                    // only when the attach gave a negative index.
                    Error = Native.Error();
                    joystick = AttachedIndex >= 0 ? Native.Open(AttachedIndex) : IntPtr.Zero;
                    break;
                case 20:
                    // Right and up (SDL's y grows downwards).
                    Native.SetVirtualAxis(joystick, AxisLeftX, (short)(0.8f * short.MaxValue));
                    // A cast drops the fraction: -0.5 × 32767 = -16383.5 becomes -16383.
                    Native.SetVirtualAxis(joystick, AxisLeftY, (short)(-0.5f * short.MaxValue));
                    break;
                case 30:
                    Native.SetVirtualButton(joystick, ButtonA, 1);
                    break;
                case 40:
                    Native.SetVirtualButton(joystick, ButtonA, 0);
                    Native.SetVirtualButton(joystick, ButtonDPadDown, 1);
                    break;
                case 60:
                    // The handle from Open is closed first; the detach then takes the device
                    // index, not the handle.
                    Native.Close(joystick);
                    Native.DetachVirtual(AttachedIndex);
                    break;
                case 90:
                    Platform.QuitRequested?.Invoke();
                    break;
            }
            // Covers frames 21 to 79, leaving out the plugging and unplugging frames themselves.
            if (frame > PlugFrame && frame < PlugFrame + 60 && input.Pad.Connected)
            {
                SeenConnected = true;
                // Frames 46 to 49: the tilt of frame 40 has had time to arrive and A is not
                // pressed yet. The last reading is kept.
                if (frame > PlugFrame + 25 && frame < PlugFrame + 30)
                    StickSeen = input.Pad.LeftStick;
                if (input.GetPadButtonDown(PadButtons.A))
                    PressesOfA++;
                // The d-pad is looked for as the keyboard's Down key, so its mapping to that key
                // is tested along with the reading.
                DPadDownSeen |= input.GetKeyDown(Key.Down);
            }
            // From frame 101 on, over twenty frames after the unplugging. Overwritten at each
            // update, so the last one before the quit decides; a run that ends earlier leaves it
            // false.
            if (frame > PlugFrame + 80)
                GoneAfterUnplug = !input.Pad.Connected;
        }
    }

    private static partial class Native
    {
        /// <summary>
        /// SDL keeps its joysticks per loaded library, so the pad reaches the window only if the
        /// window uses this same one.
        /// </summary>
        private const string Sdl = "libSDL2-2.0.so.0";

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int SetEnvironment(string name, string value, int overwrite);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickAttachVirtual")]
        public static partial int AttachVirtual(int type, int axes, int buttons, int hats);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickDetachVirtual")]
        public static partial int DetachVirtual(int deviceIndex);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickOpen")]
        public static partial IntPtr Open(int deviceIndex);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickClose")]
        public static partial void Close(IntPtr joystick);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickSetVirtualAxis")]
        public static partial int SetVirtualAxis(IntPtr joystick, int axis, short value);

        [LibraryImport(Sdl, EntryPoint = "SDL_JoystickSetVirtualButton")]
        public static partial int SetVirtualButton(IntPtr joystick, int button, byte value);

        /// <summary>
        /// Returned as a raw pointer because SDL owns the text; marshalling it as a string would
        /// try to free it.
        /// </summary>
        [LibraryImport(Sdl, EntryPoint = "SDL_GetError")]
        private static partial IntPtr GetError();

        public static string Error() => Marshal.PtrToStringUTF8(GetError()) ?? "";
    }
}
