using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

/// <summary>
/// A scene stepped at 60 frames per second, with a log kept in memory and a record of events in the order
/// they happened. <see cref="InFrame{T}"/> begins tweens the way game code does, from a per-frame step
/// inside a frame; such tweens count from the next frame, so "n frames later" means n frames of play.
/// </summary>
public sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    private readonly Driver driver;

    public TweenWorld(int seed = TweenManager.DefaultSeed)
    {
        Scene = new Scene(new SceneServices { Log = new Logger(Log) }) { CatchComponentExceptions = false };
        Scene.Tweens.SetRandomSeed(seed);
        driver = Scene.CreateNode("Driver").AddComponent<Driver>();
    }

    public Scene Scene { get; }
    public MemoryLogSink Log { get; } = new();
    public TweenManager Tweens => Scene.Tweens;
    public List<string> Events { get; } = new();

    /// <summary>The events so far, separated by spaces.</summary>
    public string EventLine => string.Join(" ", Events);

    public int FrameCount => Scene.Time.FrameCount;

    public Node CreateNode(string name, Vector3 localPosition = default)
    {
        Node node = Scene.CreateNode(name);
        node.LocalPosition = localPosition;
        return node;
    }

    /// <summary>Runs one frame in whose per-frame step <paramref name="begin"/> runs; returns what it made.</summary>
    public T InFrame<T>(Func<T> begin)
    {
        T result = default!;
        driver.Step = () => result = begin();
        Scene.Tick(Frame);
        driver.Step = null;
        return result;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Tick(Frame);
    }

    /// <summary>A callback that records <paramref name="name"/>.</summary>
    public Action Note(string name) => () => Events.Add(name);

    /// <summary>Adds the usual start, complete and kill records to a tween, named after it.</summary>
    public T Watch<T>(T tween, string name) where T : Tween =>
        tween.OnStart(Note($"{name}:start")).OnComplete(Note($"{name}:complete")).OnKill(Note($"{name}:kill"));

    private sealed class Driver : Behaviour
    {
        public Action? Step { get; set; }

        protected internal override void Update() => Step?.Invoke();
    }
}
