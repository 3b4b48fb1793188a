using System.Numerics;
using Beltshot.Engine.Input;
using Raylib_cs;

namespace Beltshot.Desktop.Input;

/// <summary>Copies the window's mouse and keyboard into the scene's input before the frame runs.</summary>
public static class RaylibInput
{
    private static readonly List<bool> edges = [];

    public static void Poll(InputState input)
    {
        // The left button is the first finger. Every edge counts, in order: a click shorter than a frame (pressed
        // and released between two frames) is pressed this frame and released on the next (InputState).
        Vector2 pointer = Raylib.GetMousePosition();
        if (GlfwClicks.Installed)
        {
            edges.Clear();
            GlfwClicks.TakeEdges(edges);
            foreach (bool pressed in edges)
                if (pressed) input.PressPrimary(pointer);
                else input.ReleasePrimary(pointer);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPrimary(pointer);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePrimary(pointer);
        }
        input.SetPointer(pointer);

        IReadOnlyList<(KeyboardKey Raylib, Key Key)> keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Count; i++)
        {
            if (Raylib.IsKeyDown(keys[i].Raylib) || Raylib.IsKeyPressed(keys[i].Raylib)) input.PressKey(keys[i].Key);
            else input.ReleaseKey(keys[i].Key);
            if (Raylib.IsKeyPressedRepeat(keys[i].Raylib)) input.RepeatKey(keys[i].Key);
        }

        // Typed characters for text inputs; those outside the basic plane are not shown by our fonts.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0xFFFF) input.TypeCharacter((char)c);
        input.HasFocus = Raylib.IsWindowFocused();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);
    }
}
