using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// A list of listeners, called in the order they were added (a button's OnClick). Called by the interface, a
/// listener that throws is logged in its scene and the others still run (unless the scene's
/// <see cref="Scene.CatchComponentExceptions"/> is off, as in tests). Listeners may add or remove listeners while being called: the call goes
/// to the listeners as they were when it began.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var list = new List<Action>(listeners);
        list.RemoveAt(i);
        listeners = list.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(Scene? scene = null)
    {
        Action[] now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](); }
            catch (Exception e) when (scene is { CatchComponentExceptions: true }) { scene.Log.Error($"interface listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners that take a value (a toggle's new state, an input's new text).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var list = new List<Action<T>>(listeners);
        list.RemoveAt(i);
        listeners = list.ToArray();
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value, Scene? scene = null)
    {
        Action<T>[] now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](value); }
            catch (Exception e) when (scene is { CatchComponentExceptions: true }) { scene.Log.Error($"interface listener failed: {e}"); }
        }
    }
}
