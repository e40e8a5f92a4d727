/*
 * Turns Raylib's polled device state into calls on the engine's InputState. Poll compares the
 * current keys and mouse with what the previous call stored, and forwards the differences; wheel
 * movement and typed characters go straight through. It relies on Raylib's per-frame state, so it
 * belongs once in each frame.
 */
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;
using Raylib_cs;

namespace HorizonMiner.Engine.Raylib;

/// <summary>Feeds Raylib's keyboard, mouse, wheel and typed characters into the engine's input state.</summary>
internal sealed class RaylibInput
{
    // Raylib key codes (GLFW values) and the engine keys they stand for.
    private static readonly (int code, Key key)[] Map = BuildMap();
    /// <summary>
    /// Runs parallel to Map: entry i is the state of Map[i] at the last poll.
    /// </summary>
    private readonly bool[] _wasDown = new bool[Map.Length];
    /// <summary>
    /// NaN equals nothing, so the first poll counts as movement and sends the pointer's position.
    /// </summary>
    private System.Numerics.Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _mouseWasDown;

    private static (int, Key)[] BuildMap()
    {
        var list = new List<(int, Key)>();
        // Needs Key's letters to be consecutive: i = 3 pairs code 68 with Key.A + 3. The digit and
        // function key loops rely on the same.
        for (int i = 0; i < 26; i++) list.Add((65 + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((48 + i, Key.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((320 + i, Key.Alpha0 + i)); // keypad digits
        for (int i = 0; i < 12; i++) list.Add((290 + i, Key.F1 + i));
        list.AddRange(new (int, Key)[]
        {
            (32, Key.Space), (256, Key.Escape), (257, Key.Return), (335, Key.Return), (258, Key.Tab), (259, Key.Backspace),
            (260, Key.Insert), (261, Key.Delete), (262, Key.RightArrow), (263, Key.LeftArrow), (264, Key.DownArrow), (265, Key.UpArrow),
            (266, Key.PageUp), (267, Key.PageDown), (268, Key.Home), (269, Key.End),
            (340, Key.LeftShift), (341, Key.LeftControl), (342, Key.LeftAlt), (344, Key.RightShift), (345, Key.RightControl), (346, Key.RightAlt),
            (96, Key.BackQuote), (45, Key.Minus), (61, Key.Equals), (91, Key.LeftBracket), (93, Key.RightBracket), (92, Key.Backslash),
            (59, Key.Semicolon), (39, Key.Quote), (44, Key.Comma), (46, Key.Period), (47, Key.Slash),
        });
        return list.ToArray();
    }

    /// <summary>Only changes are forwarded, so scripted input is not overwritten by an idle device.</summary>
    public void Poll(InputState input, Letterbox box)
    {
        for (int i = 0; i < Map.Length; i++)
        {
            var rk = (KeyboardKey)Map[i].code;
            bool pressed = Raylib_cs.Raylib.IsKeyPressed(rk);
            bool down = Raylib_cs.Raylib.IsKeyDown(rk);
            if (pressed && !_wasDown[i]) input.SetKey(Map[i].key, true);
            // A tap that is already over (pressed true, down false) sends true above and false
            // here, so the press isn't lost.
            if (!down && (_wasDown[i] || pressed)) input.SetKey(Map[i].key, false);
            _wasDown[i] = down;
        }

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        bool mousePressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool mouseDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        var surface = box.ToSurface(mouse);
        // The press is tested first so that a click without movement still counts; the other
        // branches handle dragging and hovering.
        if (mousePressed && !_mouseWasDown) input.SetPointer(0, surface.X, surface.Y, true);
        else if (mouseDown && mouse != _lastMouse) input.SetPointer(0, surface.X, surface.Y, true);
        else if (!mouseDown && mouse != _lastMouse) input.SetPointer(0, surface.X, surface.Y, false);
        // Comes after the press, so a click begun and ended between polls sends down, then up.
        if (!mouseDown && (_mouseWasDown || mousePressed)) input.SetPointer(0, surface.X, surface.Y, false);
        _mouseWasDown = mouseDown;
        _lastMouse = mouse;

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        int cp;
        // Empties Raylib's character queue, where 0 means no more. Control codes are dropped, as
        // are surrogates and values above 0x10FFFF, on which ConvertFromUtf32 would throw.
        while ((cp = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            if (cp >= 32 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) input.AddText(char.ConvertFromUtf32(cp));
        }
    }
}
