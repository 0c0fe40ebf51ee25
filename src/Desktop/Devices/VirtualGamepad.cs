/*
 * Attaches a virtual joystick to SDL, feeds it axis and button values, and records the rumble that
 * SDL sends back. Move and Set reverse the conversions in SdlGamepad, so that a value written here
 * comes out there with the same meaning. The rumble callback is static and finds its object
 * through a GCHandle given to SDL as user data, so that handle must outlive the attached device.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using SDL;
using Tarvix.Platform;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>A gamepad made in software, which SDL reports within this process like any other until it is disposed.</summary>
internal sealed unsafe class VirtualGamepad : IDisposable
{
    private const int AxisCount = (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
    /// <summary>
    /// SDL numbers buttons from 0 and right on the D-pad is 14, so 15 are declared, and the button
    /// mask has its 15 lowest bits set.
    /// </summary>
    private const int ButtonCount = (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT + 1;

    private readonly SDL_JoystickID _id;
    private readonly SDL_Joystick* _joystick;
    private GCHandle _self;

    public VirtualGamepad(string name)
    {
        _self = GCHandle.Alloc(this);
        // SDL reads the name as a C string, hence the added zero. The bytes are pinned only while
        // the device is being attached.
        fixed (byte* utf8 = Encoding.UTF8.GetBytes(name + '\0'))
        {
            var description = new SDL_VirtualJoystickDesc
            {
                version = (uint)sizeof(SDL_VirtualJoystickDesc),
                type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
                naxes = AxisCount,
                nbuttons = ButtonCount,
                axis_mask = (1 << AxisCount) - 1,
                button_mask = (1 << ButtonCount) - 1,
                name = utf8,
                userdata = GCHandle.ToIntPtr(_self),
                Rumble = &OnRumble,
            };
            _id = SDL_AttachVirtualJoystick(&description);
        }

        // A failed attach returns ID 0, which cannot be opened, so the one check below covers both
        // calls.
        _joystick = SDL_OpenJoystick(_id);
        Sdl.Require(_joystick is not null, "The virtual gamepad could not be plugged in");
    }

    /// <summary>The motor speeds last asked for, 0..1.</summary>
    public (float Low, float High) Motors { get; private set; }

    /// <summary>Sets a stick axis, −1..1 with y up, or a trigger, 0..1.</summary>
    public void Move(GamepadAxis axis, float value)
    {
        // A virtual trigger spans the whole range and rests at its lower end.
        var raw = axis >= GamepadAxis.LeftTrigger
            ? value * ushort.MaxValue + short.MinValue
            : value * SdlGamepad.SignOf(axis) * short.MaxValue;
        // A trigger at 0 gives −32768 and at 1 gives 32767. A stick's y of 1 gives −32767, as
        // SDL's y points down.
        SDL_SetJoystickVirtualAxis(_joystick, (int)axis, (short)MathF.Round(raw));
    }

    public void Set(GamepadButton button, bool held) => SDL_SetJoystickVirtualButton(_joystick, (int)SdlGamepad.Buttons[(int)button], held);

    public void Dispose()
    {
        SDL_CloseJoystick(_joystick);
        SDL_DetachVirtualJoystick(_id);
        // Freed last, because until the device is detached SDL may still call OnRumble with it.
        _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnRumble(nint self, ushort low, ushort high)
    {
        ((VirtualGamepad)GCHandle.FromIntPtr(self).Target!).Motors = (low / (float)ushort.MaxValue, high / (float)ushort.MaxValue);
        // Tells SDL that the rumble was carried out, so the caller's request succeeds.
        return true;
    }
}
