using System.Numerics;

namespace Beltshot.Engine.Input;

/// <summary>
/// This frame's input, filled by the host before the frame runs (from the window, or injected by a test).
/// "Down" and "Up" hold for exactly one frame; <see cref="EndFrame"/> clears them.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> repeated = new();
    private readonly List<char> typed = new();
    private bool releaseNextFrame;

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// The game's window has the keyboard focus (the player is in the game, not in another program such as the
    /// system browser). Hosts without windows leave it true.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The primary mouse button (or first finger) went down this frame.</summary>
    public bool PrimaryButtonDown { get; private set; }

    public bool PrimaryButtonHeld { get; private set; }

    public bool PrimaryButtonUp { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Set by the interface's event system: is this screen point over an interface element?</summary>
    public Func<Vector2, bool>? PointerOverUiTest { get; set; }

    public bool IsPointerOverUi => PointerOverUiTest?.Invoke(PointerPosition) ?? false;

    /// <summary>Set by the game each frame while the pointer is over something a click would act on; a window shows a hand.</summary>
    public bool WantsHandCursor { get; set; }

    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    /// <summary>The key went down this frame, or the keyboard repeated it while held (editing keys in a text input).</summary>
    public bool GetKeyDownOrRepeat(Key key) => pressed.Contains(key) || repeated.Contains(key);

    /// <summary>Either Control key (or the Command key) is held: the modifier of paste.</summary>
    public bool IsControlHeld => held.Contains(Key.LeftControl) || held.Contains(Key.RightControl)
        || held.Contains(Key.LeftSuper) || held.Contains(Key.RightSuper);

    /// <summary>The characters typed this frame, in order, as the keyboard layout makes them (for text inputs).</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>Mouse wheel turn this frame: positive away from the user (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    // ---- host side -------------------------------------------------------------------------------------

    /// <summary>Moves the pointer; a held finger follows it and reads as moving this frame.</summary>
    public void SetPointer(Vector2 position)
    {
        if (PrimaryButtonHeld && position != PointerPosition
            && touches.Count > 0 && touches[^1] is { FingerId: 0, Phase: TouchPhase.Stationary or TouchPhase.Moved })
            ReplaceFirstFinger(new Touch(0, position, TouchPhase.Moved));
        PointerPosition = position;
    }

    public void PressPrimary(Vector2 position)
    {
        PointerPosition = position;
        if (PrimaryButtonHeld) return;
        PrimaryButtonHeld = true;
        PrimaryButtonDown = true;
        ReplaceFirstFinger(new Touch(0, position, TouchPhase.Began));
    }

    public void ReleasePrimary(Vector2 position)
    {
        PointerPosition = position;
        if (!PrimaryButtonHeld) return;
        if (PrimaryButtonDown)
        {
            // Pressed and released within one frame (a quick click): the press is seen this frame and the
            // release on the next, so code looking for a finger going down never misses it.
            releaseNextFrame = true;
            return;
        }
        PrimaryButtonHeld = false;
        PrimaryButtonUp = true;
        ReplaceFirstFinger(new Touch(0, position, TouchPhase.Ended));
    }

    /// <summary>The primary button is finger 0: one entry a frame, the latest phase winning.</summary>
    private void ReplaceFirstFinger(Touch touch)
    {
        touches.RemoveAll(static t => t.FingerId == 0);
        touches.Add(touch);
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    public void PressKey(Key key)
    {
        if (held.Add(key)) pressed.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        if (held.Remove(key)) released.Add(key);
    }

    /// <summary>The keyboard's auto-repeat of a held key.</summary>
    public void RepeatKey(Key key)
    {
        if (held.Contains(key)) repeated.Add(key);
    }

    public void TypeCharacter(char c) => typed.Add(c);

    public void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i++) typed.Add(text[i]);
    }

    public void Scroll(float delta) => ScrollDelta += delta;

    /// <summary>Forgets the one-frame edges; held buttons and keys stay held.</summary>
    public void EndFrame()
    {
        PrimaryButtonDown = false;
        PrimaryButtonUp = false;
        pressed.Clear();
        released.Clear();
        repeated.Clear();
        typed.Clear();
        ScrollDelta = 0f;
        touches.Clear();
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            PrimaryButtonHeld = false;
            PrimaryButtonUp = true;
            touches.Add(new Touch(0, PointerPosition, TouchPhase.Ended));
        }
        else if (PrimaryButtonHeld)
        {
            touches.Add(new Touch(0, PointerPosition, TouchPhase.Stationary));
        }
    }
}
