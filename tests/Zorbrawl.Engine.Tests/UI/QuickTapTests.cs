/*
 * Checks that input shorter than a frame is not lost, for the mouse, keys, pads, UI clicks and the
 * virtual fingers of side keys. The script queues a press and release together, and the tests then
 * step the host frame by frame and record what the input state shows, because the press and the
 * release must appear in separate frames. A second class covers the native side: it reads symbol
 * values from the shipped Linux library with ElfSymbols and, on 64-bit Linux, compares them with
 * the address the loader really gives.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

/// <summary>A press and its release that both land between two polls still reach the game as a press.</summary>
public class QuickTapTests
{
    public enum Device { Mouse, Key, Pad }

    /// <summary>
    /// Reads held, pressed and released for the same button that Tap and Hold act on: mouse button
    /// 0, Escape, or Start on pad 1. The three methods have to name the same one, or the sequence
    /// would stay empty.
    /// </summary>
    private static (bool held, bool down, bool up) Read(InputState input, Device device) => device switch
    {
        Device.Mouse => (input.GetMouseButton(0), input.GetMouseButtonDown(0), input.GetMouseButtonUp(0)),
        Device.Key => (input.GetKey(Key.Escape), input.GetKeyDown(Key.Escape), input.GetKeyUp(Key.Escape)),
        _ => (input.GetGamepadButton(1, GamepadButton.Start), input.GetGamepadButtonDown(1, GamepadButton.Start), input.GetGamepadButtonUp(1, GamepadButton.Start)),
    };

    private static void Tap(ScriptedInputSource s, Device device)
    {
        if (device == Device.Mouse) s.QuickClick(new Vector2(100, 100));
        else if (device == Device.Key) s.QuickTap(Key.Escape);
        else s.QuickPadTap(1, GamepadButton.Start);
    }

    private static void Hold(ScriptedInputSource s, Device device, bool down)
    {
        if (device == Device.Mouse) { if (down) s.MouseDown(new Vector2(100, 100)); else s.MouseUp(); }
        else if (device == Device.Key) { if (down) s.Press(Key.Escape); else s.Release(Key.Escape); }
        else if (down) s.GamepadDown(1, GamepadButton.Start); else s.GamepadUp(1, GamepadButton.Start);
    }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Key)]
    [InlineData(Device.Pad)]
    public void ATapInsideOneFrameIsHeldForOneFrameThenReleased(Device device)
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        var input = host.Engine.Input;
        // One idle frame first, so the tap is measured against a device that was up.
        host.Frame();
        var seen = new List<string>();
        // A tap, another in the very next poll (while the first still shows), then a real press: three presses, none merged.
        Tap(script, device);
        // The second tap arrives while the first is being shown, so it has to wait. Frame 0 shows
        // the first press and frame 1 its release; the second tap then takes frames 2 and 3, just
        // before the real press at frame 4.
        script.At(script.Frame + 2, s => Tap(s, device));
        for (int i = 0; i < 7; i++)
        {
            if (i == 4) Hold(script, device, true);
            if (i == 6) Hold(script, device, false);
            host.Frame();
            var (held, down, up) = Read(input, device);
            // Held is tested first, so a frame that showed a press and a release at once would
            // read "press" and its release would be missing from the list.
            seen.Add(held ? (down ? "press" : "held") : up ? "release" : "-");
        }
        Assert.Equal(new[] { "press", "release", "press", "release", "press", "held", "release" }, seen);
    }

    [Fact]
    public void AQuickClickClicksWhatIsUnderWhereItWentDown()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        ui.Box("button", canvas.transform, new Vector2(100, 100), new Vector2(200, 100));
        ui.Frame();
        // Pressed over the button; by the poll the pointer has already moved off it.
        ui.Script.QuickClick(ui.Dev(150, 150));
        ui.Script.MouseMove(ui.Dev(900, 600));
        ui.Frames(3);
        // The exit comes last: the move away must not take effect before the click has been
        // delivered to the button.
        Assert.Equal(new[] { "button.enter#0", "button.down#0", "button.up#0", "button.click#0", "button.exit#0" }, ui.Log);
    }

    [Fact]
    public void ASideKeyTappedInsideOneFramePressesAndLiftsItsVirtualFinger()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script, width: 800, height: 600);
        var input = host.Engine.Input;
        script.MouseLeave();
        host.Frame();
        script.QuickTap(Key.L);
        var phases = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            // The count is checked first because GetTouch(0) needs a touch to read. An ended touch
            // still counts for one frame, which is how "Ended" can be seen before "none".
            phases.Add(input.touchCount == 0 ? "none" : $"{input.GetTouch(0).fingerId}:{input.GetTouch(0).phase}");
        }
        Assert.Equal(new[] { $"{FingerIds.VirtualRight}:Began", $"{FingerIds.VirtualRight}:Ended", "none" }, phases);
    }
}

/// <summary>The mouse hook finds the window layer's button callback setter in the shipped library.</summary>
public class MouseButtonHookTests
{
    [Fact]
    public void TheShippedLinuxLibraryNamesTheCallbackSetterWhereItsExportSits()
    {
        // The table is read from the file's bytes, so this part runs on every system, not only
        // where the library can be loaded.
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        // Values come back in the order of the names asked for; a missing symbol gives 0, while a
        // file that cannot be read as ELF gives null.
        var values = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow", "no_such_symbol");
        Assert.NotNull(values);
        Assert.NotEqual(0, values![0]);
        Assert.Equal(0, values[2]);
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        // Loaded, the export lands at the load address plus the table's value, as the hook assumes.
        var lib = System.Runtime.InteropServices.NativeLibrary.Load(path);
        var export = System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "InitWindow");
        // A line of maps holds address range, permissions, offset, device, inode and path. The
        // limit of six parts keeps a path with spaces whole, and offset 0 picks the mapping of the
        // file's start, whose address is the load address. If that is 0x7f0000000000 and the
        // symbol's value 0x1000, the export must be at 0x7f0000001000.
        var mapped = File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
            .First(p => p.Length == 6 && p[5].Trim() == Path.GetFullPath(path) && Convert.ToInt64(p[2], 16) == 0);
        Assert.Equal(Convert.ToInt64(mapped[0].Split('-')[0], 16) + values[1], (long)export);
    }

    [Fact]
    public void AFileThatIsNotElfHasNoTable()
    {
        var path = Path.GetTempFileName();
        try
        {
            // 128 zero bytes are longer than a 64-byte ELF header, so the file is refused for its
            // content and not for being short.
            File.WriteAllBytes(path, new byte[128]);
            Assert.Null(ElfSymbols.Read(path, "x"));
        }
        finally { File.Delete(path); }
    }
}
